using System.Numerics;
using Dustline.Game.Levels;
using Dustline.Platform.Physics;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Xunit;

namespace Dustline.Game.Tests;

/// <summary>What the camera round the winner shows after a real race: the winner, nothing in front of it.</summary>
public class VictoryViewTests
{
    /// <summary>The world round the track (ground, track, kerbs, sky) is larger than this across; props, posts and bikes are not.</summary>
    const float Scenery = 40f;

    /// <summary>A part nearer the view than this share of the winner's distance, and nearer than the metres after it, stands in the foreground.</summary>
    const float Foreground = 0.7f, ForegroundMetres = 5f;

    static Vector3[] Corners(Mesh mesh) => mesh.Shape == MeshShape.Custom ? mesh.Vertices : Shapes.Build(mesh.Shape).Vertices;

    static bool Under(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    /// <summary>The corners of every drawn part's box in the world (one sample per corner and the middle).</summary>
    static List<(string Name, Vector3[] Points)> DrawnProps(Scene scene, SceneObject skip)
    {
        var renderers = new List<MeshRenderer>();
        foreach (var o in scene.Objects)
            if (o.Transform.Parent == null) o.GetComponentsInChildren(renderers);
        var list = new List<(string, Vector3[])>();
        foreach (var r in renderers)
        {
            // See-through things (dust, light on the ground) are not in the way.
            if (r.Mesh == null || !r.Enabled || !r.Object.ActiveInHierarchy || r.Material.Colour.A < 1f || Under(r.Object.Transform, skip.Transform)) continue;
            var m = r.Object.Transform.WorldMatrix;
            Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
            foreach (var v in Corners(r.Mesh)) { var w = Vector3.Transform(v, m); lo = Vector3.Min(lo, w); hi = Vector3.Max(hi, w); }
            var size = hi - lo;
            // The ground round the track, and the lines painted on it, are not in the way.
            if (MathF.Max(size.X, size.Z) > Scenery || size.Y < 0.1f) continue;
            var pts = new Vector3[9];
            for (int k = 0; k < 8; k++) pts[k] = new Vector3((k & 1) == 0 ? lo.X : hi.X, (k & 2) == 0 ? lo.Y : hi.Y, (k & 4) == 0 ? lo.Z : hi.Z);
            pts[8] = (lo + hi) * 0.5f;
            list.Add((r.Object.Name, pts));
        }
        return list;
    }

    [Fact]
    public void After_a_race_the_view_of_the_winner_has_no_pole_pillar_or_bike_in_front_and_stands_in_nothing()
    {
        var game = RaceKit.OpenRace(0);
        game.Autopilot(true);
        var race = game.Race();
        var player = game.PlayerRider();
        Assert.True(game.RunUntil(() => player.Finished, 120), "the player never came in");
        var victory = game.RaceManager().Display.CutScene;
        var camera = victory.GetComponent<Camera>()!;
        var scene = game.World.ActiveScene;
        var touching = new List<Collider>();
        int samples = 0;
        for (double t = 0; t < LevelsController.VictorySeconds; t += 0.25)
        {
            game.Run(0.25);
            if (!victory.ActiveSelf) break;
            var winner = race.InPlace(1)!.Object;
            var eye = victory.Transform.Position;
            var view = camera.View;
            float toWinner = Vector3.Transform(winner.Transform.Position + new Vector3(0, 0.9f, 0), view).Z;
            Assert.True(toWinner > 3f, "the view is " + toWinner + " m from the winner at " + t + " s");
            // Nothing in the foreground (well nearer than the winner) inside the widest picture (16:9; 4:3 shows less across).
            float up = MathF.Tan(camera.FieldOfView * MathF.PI / 360f), across = up * 16f / 9f;
            foreach (var (name, points) in DrawnProps(scene, winner))
                foreach (var p in points)
                {
                    var c = Vector3.Transform(p, view);
                    bool inFront = c.Z > camera.Near && c.Z < MathF.Min(toWinner * Foreground, ForegroundMetres) && MathF.Abs(c.X) < c.Z * across && MathF.Abs(c.Y) < c.Z * up;
                    Assert.False(inFront, name + " stands in front of the winner, " + c.Z + " m from the view (" + c.X + " across), " + t + " s after the finish");
                }
            touching.Clear();
            scene.Physics.OverlapSphere(eye, 0.2f, touching, ChaseCamera.SeeThrough, includeTriggers: false);
            Assert.True(touching.Count == 0, "the view stands inside " + (touching.Count > 0 ? touching[0].Object.Name : "") + " at " + t + " s");
            samples++;
        }
        Assert.True(samples > 30, samples + " looks");
        // The player's bike, held still at the line, reads still (it read its last speed before the line).
        Assert.Equal("0", game.Text("SpeedText"));
    }
}
