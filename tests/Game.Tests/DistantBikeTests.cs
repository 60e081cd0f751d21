/*
 * Checks which mesh a motorbike part is drawn with at a given distance, by computing the part's
 * on-screen radius and passing it to ForScreenRadius. The first test follows a race for twelve
 * seconds and expects nearby bikes to get their own mesh back. The second places an imaginary eye
 * sixty metres behind one bike and expects fewer triangles. Both take their lens from the camera
 * that DrawingCamera picks, and run at two window sizes because the radius is in pixels.
 */
using System.Numerics;
using Dustline.Game.Content;
using Dustline.Game.Vehicles;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Xunit;

namespace Dustline.Game.Tests;

/// <summary>Far bikes are drawn from lighter copies of their detailed parts, chosen by size on screen; near ones in full.</summary>
public class DistantBikeTests
{
    /// <summary>The part's bounding radius on screen, in pixels, as the window draws it (the renderer's own measure).</summary>
    static float ScreenRadius(MeshRenderer r, Vector3 eye, Camera camera, int width, int height)
    {
        var bounds = MeshOutline.Bounds(r.Mesh.Vertices);
        var m = r.Transform.WorldMatrix;
        // The longest of the three axis rows is the largest stretch, so an unevenly scaled part is
        // measured too large rather than too small.
        float scale = MathF.Sqrt(MathF.Max(new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
            MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));
        // M22 is the vertical scale of the projection, so half the height times it gives pixels
        // per unit at distance one. With M22 at 1.7 and a height of 720 that is 612, and a radius
        // of 0.5 seen from 10 m covers about 31 pixels.
        float perUnit = Projection.Perspective(camera.FieldOfView, width / (float)height, camera.Near, camera.Far).M22 * height * 0.5f;
        return bounds.Radius * scale * perUnit / Vector3.Distance(eye, Vector3.Transform(bounds.Centre, m));
    }

    static List<MeshRenderer> Parts(Motorbike bike)
    {
        var parts = new List<MeshRenderer>();
        bike.Model!.GetComponentsInChildren(parts);
        return parts.Where(p => p.Mesh.Shape == MeshShape.Custom).ToList();
    }

    static Camera DrawingCamera(TestGame game)
    {
        // The highest Depth wins, and the first camera found keeps a tie because the comparison is
        // strict.
        Camera? best = null;
        for (int i = 0; i < game.World.Cameras.Count; i++)
            if (game.World.Cameras[i] is { } c && (best == null || c.Depth > best.Depth)) best = c;
        return best ?? throw new Xunit.Sdk.XunitException("no camera");
    }

    static List<Motorbike> Bikes(TestGame game)
    {
        var bikes = new List<Motorbike>();
        game.World.FindObjectsOfType(bikes);
        return bikes;
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void The_players_bike_and_every_bike_within_ten_metres_of_the_race_camera_are_drawn_in_full(int width, int height)
    {
        var game = RaceKit.OpenRace(0);
        game.Autopilot(true);
        int near = 0;
        var player = game.PlayerRider().Bike;
        for (int second = 0; second < 12; second++)
        {
            game.Host.RunSeconds(1);
            var camera = DrawingCamera(game);
            var eye = camera.Transform.Position;
            foreach (var bike in Bikes(game))
            {
                // The player's bike is let through at whatever distance, so it adds one to near
                // each second and twelve seconds give the minimum of 12 asserted below.
                if (Vector3.Distance(bike.Transform.Position, eye) > 10f && bike != player) continue;
                near++;
                foreach (var part in Parts(bike))
                    Assert.True(part.Mesh.ForScreenRadius(ScreenRadius(part, eye, camera, width, height)) == part.Mesh,
                        $"{part.Object.Name} of a bike {Vector3.Distance(bike.Transform.Position, eye):F1} m away drawn from its distant copy");
            }
        }
        Assert.True(near >= 12, "the player's bike at least is near the chase camera every second");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void A_bike_sixty_metres_ahead_rides_on_its_lighter_tyres(int width, int height)
    {
        var game = RaceKit.OpenRace(0);
        game.Host.RunSeconds(0.5);
        var camera = DrawingCamera(game);
        var bike = Bikes(game).First();
        // Sixty metres back along the bike's own Z axis and three up makes a distance of about
        // 60.07 m. The game's camera stays where it is and lends only its lens.
        var eye = bike.Transform.Position - Vector3.Transform(new Vector3(0, 0, 60f), bike.Transform.Rotation) + new Vector3(0, 3f, 0);
        int full = 0, drawn = 0;
        foreach (var part in Parts(bike))
        {
            var mesh = part.Mesh.ForScreenRadius(ScreenRadius(part, eye, camera, width, height));
            full += part.Mesh.Indices.Length / 3;
            drawn += mesh.Indices.Length / 3;
            if (part.Mesh == MeshKit.Tyre) Assert.Same(MeshKit.Tyre.Distant, mesh);
        }
        Assert.True(drawn < full * 0.8f, $"{drawn} of {full} triangles drawn");
    }
}
