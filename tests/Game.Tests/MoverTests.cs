/*
 * Checks waypoint movers and swinging pendulums by running small headless worlds frame by frame.
 * Each Rig method builds a world with a silent log, registers a scene builder, boots a host and
 * returns it with the component under test. A test then steps the host, by frames or by game
 * seconds, and reads the component's state. Both classes also compare a forecast, PositionAfter or
 * LocalRotationAfter, with where the real run ends up, so forecast and stepping have to change
 * together.
 */
using System.Numerics;
using Dustline.Game.Levels;
using Dustline.Platform.Hosting;
using Dustline.Platform.Runtime;
using Xunit;

namespace Dustline.Game.Tests;

public class MoverTests
{
    /// <summary>A world with one scene holding a path of the given points and a mover on it.</summary>
    static (HeadlessHost Host, StepMover Mover) Rig(Vector3 start, Vector3[] points, Action<StepMover> set)
    {
        var world = new World(new WorldOptions { Log = new GameLog { Out = null, ErrorOut = null } });
        StepMover? mover = null;
        // The builder runs when the host boots, so mover stays null until then and Rig has to boot
        // before it returns the mover.
        world.Scenes.Register("Movers", s =>
        {
            var path = s.CreateObject("Path");
            var wp = path.AddComponent<WaypointPath>();
            for (int i = 0; i < points.Length; i++) path.AddChild("Point" + i).Transform.Position = points[i];
            var o = s.CreateObject("Mover");
            o.Transform.Position = start;
            o.AddChild("Rider");
            // Waypoints is assigned before the test's own settings, so a test can override it. The
            // Rider child already exists for the mover to pick up on its first frame.
            mover = o.AddComponent<StepMover>(m => { m.Waypoints = wp; set(m); });
        });
        var host = new HeadlessHost(world).Boot();
        return (host, mover!);
    }

    /// <summary>
    /// At 5 m/s the 12 m slide takes 2.4 s, so a round with two waits of 2.5 s lasts 9.8 s; the
    /// longest look ahead, 9 s, spans most of one.
    /// </summary>
    [Theory]
    [InlineData(0.05, 1.0)]
    [InlineData(0.05, 6.3)]
    [InlineData(2.2, 0.4)]
    [InlineData(3.7, 2.9)]
    [InlineData(5.1, 9.0)]
    public void Where_a_looping_mover_will_be_is_where_it_gets_to(double after, float ahead)
    {
        // A shuttle's round: wait, slide 12 m aside, wait, slide back (as the night bridges do).
        var (host, mover) = Rig(Vector3.Zero, new[] { Vector3.Zero, new Vector3(12, 0, 0) }, m => { m.IsLoop = true; m.MoveSpeed = 5f; m.WaitAtPoint = 2.5f; });
        host.RunSeconds(after);
        var said = mover.PositionAfter(ahead);
        host.RunSeconds(ahead);
        // A few frames' steps either way at the most (each point reached costs the mover a frame).
        Assert.True(Vector3.Distance(said, mover.Transform.Position) < 3 * 5f / 60f + 0.02f, "said " + said + ", went to " + mover.Transform.Position);
    }

    [Fact]
    public void The_next_point_follows_child_order_and_wraps_to_the_first()
    {
        var (_, mover) = Rig(Vector3.Zero, new[] { Vector3.UnitX, new Vector3(0, 1, 0), Vector3.UnitZ }, _ => { });
        var path = mover.Waypoints!;
        var t = path.Transform;
        Assert.Same(t.GetChild(0), path.NextWaypoint(null));
        Assert.Same(t.GetChild(1), path.NextWaypoint(t.GetChild(0)));
        Assert.Same(t.GetChild(0), path.NextWaypoint(t.GetChild(2)));
    }

    [Fact]
    public void The_first_frame_takes_the_first_child_the_last_point_and_faces_the_first_point()
    {
        var (host, mover) = Rig(Vector3.Zero, new[] { new Vector3(10, 0, 0), new Vector3(10, 0, 10) }, m => m.WaitAtPoint = 1f);
        host.Step();
        Assert.Equal("Rider", mover.Person!.Name);
        Assert.Same(mover.Waypoints!.Transform.GetChild(1), mover.LastWaypoint);
        Assert.Same(mover.Waypoints.Transform.GetChild(0), mover.CurrentWaypoint);
        // From the origin the first point lies straight along +X and the second on the diagonal,
        // so facing UnitX tells which of the two it turned to.
        Assert.True(Vector3.Distance(mover.Transform.Forward, Vector3.UnitX) < 1e-3f);
        Assert.False(mover.IsMoving);
    }

    [Fact]
    public void Movement_waits_for_the_first_pause_then_runs_at_mvspd_in_game_time()
    {
        var (host, mover) = Rig(Vector3.Zero, new[] { new Vector3(100, 0, 0), new Vector3(-50, 0, 0) }, m => { m.WaitAtPoint = 1f; m.MoveSpeed = 3f; });
        // 0.95 s is still inside the 1 s pause. At 3 s in total the mover has moved for about 2 s,
        // hence 6 m, and the 0.2 m margin equals four frames of 0.05 m.
        host.RunSeconds(0.95);
        Assert.Equal(0f, mover.Transform.Position.X, 4);
        host.RunSeconds(2.05);
        Assert.InRange(mover.Transform.Position.X, 5.8f, 6.2f); // about 2 s of moving at 3 a second
        host.World.Time.TimeScale = 0f;
        float frozen = mover.Transform.Position.X;
        host.Step(60);
        Assert.Equal(frozen, mover.Transform.Position.X);
    }

    [Fact]
    public void A_looping_mover_goes_back_from_the_last_point_to_the_first_and_counts_the_points_it_reached()
    {
        var (host, mover) = Rig(Vector3.Zero, new[] { new Vector3(3, 0, 0), new Vector3(3, 0, 3), Vector3.Zero }, m => { m.IsLoop = true; m.MoveSpeed = 6f; m.WaitAtPoint = 0.1f; });
        // A round is 3 + 3 + 4.24 = 10.24 m, about 1.7 s at speed 6, plus three pauses of 0.1 s.
        // Eight seconds hold about four rounds; the check asks for two, which is six points.
        host.RunSeconds(8);
        Assert.True(mover.AnimationIndex >= 6, "went round the path at least twice: " + mover.AnimationIndex);
        Assert.True(mover.Object.ActiveSelf);
    }

    [Fact]
    public void A_non_looping_mover_on_a_path_of_one_point_stops_as_it_comes_within_reach_of_it()
    {
        // The end test follows the step: the approach that brings it within the radius stops it.
        var (host, mover) = Rig(Vector3.Zero, new[] { new Vector3(2, 0, 0) }, m => { m.MoveSpeed = 4f; m.WaitAtPoint = 0.2f; m.SwitchOffAtEnd = true; });
        host.RunSeconds(5);
        Assert.False(mover.IsMoving);
        Assert.False(mover.Object.ActiveSelf);
        Assert.True(Vector3.Distance(mover.Transform.Position, new Vector3(2, 0, 0)) < 0.1f);
        // Stopping on the way in is not counted as an arrival, so the index stays at zero.
        Assert.Equal(0, mover.AnimationIndex);
    }

    [Fact]
    public void A_mover_that_starts_on_its_only_point_pauses_there_again_and_again_and_never_stops()
    {
        // Every arrival starts a pause, which clears ismove before the end test can look.
        var (host, mover) = Rig(new Vector3(2, 0, 0), new[] { new Vector3(2, 0, 0) }, m => { m.WaitAtPoint = 0.2f; m.SwitchOffAtEnd = true; });
        host.RunSeconds(5);
        Assert.True(mover.AnimationIndex > 10);
        Assert.True(mover.Object.ActiveSelf);
    }

    [Fact]
    public void A_pause_of_zero_lasts_until_the_next_frame()
    {
        var (host, mover) = Rig(Vector3.Zero, new[] { new Vector3(50, 0, 0), Vector3.Zero }, m => m.WaitAtPoint = 0f);
        // The first frame begins the pause even when its length is zero, so the mover sets off on
        // the second frame at the earliest.
        host.Step();
        Assert.False(mover.IsMoving);
        host.Step();
        Assert.True(mover.IsMoving);
    }

    [Theory]
    [InlineData(0.6f)]
    [InlineData(3f)]
    public void A_non_looping_mover_stops_at_its_last_point_and_switches_off(float speed)
    {
        // The slow case steps 0.01 m a frame and the fast one 0.05 m. The slow one needs 2 / 0.6 =
        // 3.3 s plus two pauses of 0.3 s, well within 8 s.
        var (host, mover) = Rig(Vector3.Zero, new[] { new Vector3(1, 0, 0), new Vector3(2, 0, 0) }, m => { m.MoveSpeed = speed; m.WaitAtPoint = 0.3f; m.SwitchOffAtEnd = true; });
        host.RunSeconds(8);
        Assert.False(mover.IsMoving);
        Assert.False(mover.Object.ActiveSelf);
        Assert.True(Vector3.Distance(mover.Transform.Position, new Vector3(2, 0, 0)) < 0.1f);
        Assert.Equal(1, mover.AnimationIndex); // the first point was reached; the last one stopped it on the way in
    }

    [Fact]
    public void Without_is_offat_end_a_stopped_mover_stays_where_it_stopped()
    {
        var (host, mover) = Rig(Vector3.Zero, new[] { new Vector3(1, 0, 0), new Vector3(2, 0, 0) }, m => m.WaitAtPoint = 0.1f);
        host.RunSeconds(4);
        Assert.False(mover.IsMoving);
        Assert.True(mover.Object.ActiveSelf);
    }
}

public class PendulumTests
{
    static (HeadlessHost Host, Pendulum Pendulum) Rig(Action<Pendulum>? set = null, float startZ = 0f)
    {
        var world = new World(new WorldOptions { Log = new GameLog { Out = null, ErrorOut = null } });
        Pendulum? pendulum = null;
        world.Scenes.Register("Swing", s =>
        {
            var o = s.CreateObject("Pendulum");
            // Y is 30 so that a test can see the swing keep an axis it does not turn; startZ is
            // the angle from which the swing is measured.
            o.Transform.LocalEulerAngles = new Vector3(0, 30, startZ);
            pendulum = o.AddComponent<Pendulum>(p => set?.Invoke(p));
        });
        return (new HeadlessHost(world).Boot(), pendulum!);
    }

    /// <summary>
    /// Angles above 180 are brought down by a full turn, so 270 reads as -90, while 180 itself
    /// stays as it is.
    /// </summary>
    static float Z(Pendulum p) { float z = p.Transform.LocalEulerAngles.Z; return z > 180f ? z - 360f : z; }

    [Fact]
    public void The_defaults_swing_from_minus_ninety_to_plus_ninety_and_back_every_two_pi_over_one_and_a_half_seconds()
    {
        var (host, p) = Rig();
        host.Step(2);
        Assert.InRange(Z(p), -90.5f, -88f); // starts at the qEnd side
        float min = 999, max = -999;
        double t0 = p.StartTime;
        // One period is 2 pi / 1.5 = 4.1888 s, so running to 4.19 s passes both extremes.
        // StartTime serves as the swing's own clock, which is why the loop measures by it.
        while (p.StartTime - t0 < 4.19) { host.Step(); min = MathF.Min(min, Z(p)); max = MathF.Max(max, Z(p)); }
        Assert.InRange(max, 89f, 90.01f);
        Assert.InRange(min, -90.01f, -89f);
        Assert.Equal(30f, p.Transform.LocalEulerAngles.Y, 2); // x and y stay
        // One full period returns it to where it began.
        var (host2, p2) = Rig();
        host2.Step(2);
        var first = p2.Transform.LocalRotation;
        // The 1e-4 s of slack in the loop below keeps rounding in the float clock from costing one
        // step too many.
        double start = p2.StartTime;
        while (p2.StartTime - start < 2 * Math.PI / 1.5 - 1e-4) host2.Step();
        Assert.True(Quaternion.Dot(first, p2.Transform.LocalRotation) > 0.999f);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(1.7f)]
    [InlineData(4.45f)]
    public void How_the_swing_will_stand_is_how_it_stands_then(float ahead)
    {
        // At Speed 1.83 a period is 2 pi / 1.83 = 3.43 s, so the 4.45 s case looks past a full
        // swing. The seven steps first carry the swing away from its starting phase.
        var (host, p) = Rig(pp => { pp.Angle = 55f; pp.Speed = 1.83f; });
        host.Step(7);
        var said = p.LocalRotationAfter(ahead);
        // The swing moves in whole physics steps.
        double until = p.StartTime + ahead - 1e-4;
        while (p.StartTime < until) host.Step();
        Assert.True(Quaternion.Dot(said, p.Transform.LocalRotation) > 0.99999f, "said " + Euler.ToDegrees(said) + ", stood at " + p.Transform.LocalEulerAngles);
    }

    [Fact]
    public void A_paused_game_freezes_the_swing()
    {
        var (host, p) = Rig();
        host.Step(20);
        host.World.Time.TimeScale = 0f;
        var held = p.Transform.LocalRotation;
        float time = p.StartTime;
        host.Step(120);
        Assert.Equal(held, p.Transform.LocalRotation);
        Assert.Equal(time, p.StartTime);
    }

    /// <summary>
    /// The sum of startZ and add is brought into -180 to 180: 170 + 30 = 200 becomes -160, -170 -
    /// 30 = -200 becomes 160, and 10 + 45 = 55 needs no change.
    /// </summary>
    [Theory]
    [InlineData(170f, 30f, -160f)]
    [InlineData(-170f, -30f, 160f)]
    [InlineData(10f, 45f, 55f)]
    public void The_swing_angle_wraps_into_range(float startZ, float add, float expected)
    {
        var (host, p) = Rig(pp => pp.Angle = 10f, startZ);
        var q = p.PendulumRotation(add);
        var e = Euler.ToDegrees(q);
        float z = e.Z > 180f ? e.Z - 360f : e.Z;
        Assert.Equal(expected, z, 1);
        _ = host;
    }
}
