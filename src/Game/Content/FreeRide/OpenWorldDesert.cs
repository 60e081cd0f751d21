using System.Numerics;
using Dustline.Game.Content.Stunt;
using Dustline.Game.Levels;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.FreeRide;

/// <summary>
/// Free ride "OpenWorld": a wide desert to roam, with kickers scattered over the dunes, a canyon
/// between two plateaus to ride through or jump across, a halfpipe, and coins to find.
/// </summary>
public static class OpenWorldDesert
{
    const float Size = 1400f;
    // The canyon: two plateaus either side of a corridor, with slopes up onto them.
    const float CanyonZ = 180f, CanyonLength = 220f, CanyonWidth = 16f, PlateauHeight = 9f, PlateauWidth = 50f;
    // The halfpipe: a quarter round each side of a flat bottom.
    static readonly Vector3 HalfpipeAt = new(-120f, 0f, 60f);
    const float HalfpipeRadius = 6f, HalfpipeFlat = 8f, HalfpipeLength = 50f;
    static readonly (float X, float Z, float Yaw, float Angle)[] Kickers =
    {
        (0, 40, 0, 16), (30, 90, 20, 20), (-40, 120, -15, 18), (70, 20, 90, 14), (-70, -30, 200, 22),
        (110, 140, 10, 24), (-10, -80, 180, 16), (60, -100, 150, 20),
    };

    public static readonly SkyMaterial Sky = new("Open Day", Colour.FromHex(0x3C7FD6), Colour.FromHex(0xC6E2F5), Colour.FromHex(0xD9C9A3));

    static readonly Colour Sand = Colour.FromHex(0xD8B77A), Rock = Colour.FromHex(0xA8643A),
        RockDark = Colour.FromHex(0x8F5331), Ramp = Colour.FromHex(0x8A6A43), Pipe = Colour.FromHex(0x6E7A88);

    /// <summary>Builds the map and returns where the bike starts.</summary>
    public static Vector3 Build(Scene scene)
    {
        GameManager.ApplySky(scene.Look, Sky);
        scene.Look.FogStart = 120f;
        scene.Look.FogEnd = 600f;
        RideScenes.Floor(scene, Sand, Size, Vector3.Zero);
        MapKit.Scenery(scene, new Vector3(0, 0, 60f), 430f, Rock, 40, 300f, Clear);
        var map = scene.CreateObject("Desert");

        for (int i = 0; i < Kickers.Length; i++)
        {
            var (x, z, yaw, angle) = Kickers[i];
            MapKit.Kicker(map, "Kicker" + i, new Vector3(x, 0, z), yaw, angle, 9f, 6f, Ramp);
        }
        for (int i = 0; i < 14; i++)
        {
            // Golden-angle spread: even, and the same on every run.
            float a = i * 2.39996f, d = 60f + i * 17f;
            MapKit.Dune(map, "Dune" + i, new Vector3(MathF.Sin(a) * d, 0, MathF.Cos(a) * d - 40f), i * 37f, 26f + i % 4 * 6f, 1.6f + i % 3 * 0.9f, 18f + i % 5 * 4f, Sand, Size);
        }
        Canyon(map);
        Halfpipe(map);

        var coins = new List<Vector3>();
        foreach (var (x, z, yaw, _) in Kickers)
        {
            var fwd = new Vector3(MathF.Sin(yaw * MathF.PI / 180f), 0, MathF.Cos(yaw * MathF.PI / 180f));
            coins.Add(new Vector3(x, 4.5f, z) + fwd * 12f);
        }
        for (int i = 0; i < 10; i++) coins.Add(new Vector3(0, 1.2f, CanyonZ + 10f + i * 20f));
        for (int i = 0; i < 5; i++) coins.Add(HalfpipeAt + new Vector3(-HalfpipeFlat / 2 - HalfpipeRadius * 0.8f, 3.5f, -HalfpipeLength / 2 + 8f + i * 9f));
        for (int i = 0; i < 12; i++)
        {
            float a = i * 2.39996f + 1.1f, d = 40f + i * 22f;
            coins.Add(new Vector3(MathF.Sin(a) * d, 1.2f, MathF.Cos(a) * d));
        }
        MapKit.Coins(map, "Coin", coins);
        return new Vector3(0, 0.05f, 0);
    }

    /// <summary>Open sand: not on a kicker's run, in the canyon or its slopes, or in the halfpipe.</summary>
    static bool Clear(Vector3 p)
    {
        foreach (var (x, z, _, _) in Kickers)
            if (Vector3.Distance(p, new Vector3(x, 0, z)) < 25f) return false;
        if (MathF.Abs(p.X) < CanyonWidth / 2 + PlateauWidth + 10f && p.Z > CanyonZ - 60f && p.Z < CanyonZ + CanyonLength + 10f) return false;
        return Vector3.Distance(p, HalfpipeAt) > HalfpipeLength;
    }

    static void Canyon(SceneObject map)
    {
        var canyon = map.AddChild("Canyon");
        float mid = CanyonZ + CanyonLength / 2;
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            float x = side * (CanyonWidth / 2 + PlateauWidth / 2);
            MapKit.Block(canyon, side < 0 ? "PlateauWest" : "PlateauEast", new Vector3(x, PlateauHeight / 2, mid), new Vector3(PlateauWidth, PlateauHeight, CanyonLength), Rock);
            MapKit.Block(canyon, side < 0 ? "RimWest" : "RimEast", new Vector3(side * (CanyonWidth / 2 + 1.5f), PlateauHeight + 0.4f, mid), new Vector3(3f, 0.8f, CanyonLength), RockDark);
            // A slope from the desert floor onto each plateau, at the canyon's near end.
            var slope = map.AddChild(side < 0 ? "SlopeWest" : "SlopeEast");
            slope.Transform.Position = new Vector3(x, 0, CanyonZ - 45f);
            var path = TrackMeshes.Join(TrackMeshes.Arc(new Vector3(0, 0.02f, 0), 0, 12f, 20f, 6), new List<Vector3>());
            var top = path[^1];
            TrackMeshes.Join(path, TrackMeshes.Line(top, new Vector3(0, PlateauHeight, 45f), 3));
            Course.Solid(slope, "Surface", TrackMeshes.Sweep(path, 14f, 0f, floor: 0f), Ramp);
        }
        // A kicker on the west rim throws the bike across to the east plateau.
        var kick = MapKit.Kicker(canyon, "CanyonKicker", new Vector3(-CanyonWidth / 2 - 12f, PlateauHeight, mid), 90f, 14f, 10f, 7f, Ramp);
        _ = kick;
    }

    static void Halfpipe(SceneObject map)
    {
        var pipe = map.AddChild("Halfpipe");
        pipe.Transform.Position = HalfpipeAt;
        float r = HalfpipeRadius, f = HalfpipeFlat / 2;
        var path = new List<Vector3>();
        for (int i = 0; i <= 10; i++)
        {
            float a = MathF.PI / 2 * (1 - i / 10f);
            path.Add(new Vector3(-f - MathF.Sin(a) * r, r - MathF.Cos(a) * r + 0.02f, 0));
        }
        TrackMeshes.Join(path, TrackMeshes.Line(path[^1], new Vector3(f, 0.02f, 0), 2));
        for (int i = 1; i <= 10; i++)
        {
            float a = MathF.PI / 2 * (i / 10f);
            path.Add(new Vector3(f + MathF.Sin(a) * r, r - MathF.Cos(a) * r + 0.02f, 0));
        }
        Course.Solid(pipe, "Surface", TrackMeshes.Sweep(path, HalfpipeLength, 0f, floor: 0f, side: new Vector3(0, 0, -1)), Pipe);
        MapKit.Block(pipe, "DeckWest", new Vector3(-f - r - 2f, r / 2, 0), new Vector3(4f, r, HalfpipeLength), Pipe);
        MapKit.Block(pipe, "DeckEast", new Vector3(f + r + 2f, r / 2, 0), new Vector3(4f, r, HalfpipeLength), Pipe);
    }
}
