/*
 * Runs small physics scenes on a headless host and checks what the engine reports and where bodies
 * end up. A test describes its scene in a lambda, boots a world with it, advances the host by
 * frames or seconds, then reads body positions, query results or the journal of a PhysicsEar
 * placed on an object of interest. Drive and StepDrive supply motion by writing transforms, once a
 * frame or once a physics step. Worlds, hosts and listeners are made afresh inside each test, so
 * the variables a scene lambda fills can be read only after Boot has run it.
 */
using System.Numerics;
using Dustline.Platform.Hosting;
using Dustline.Platform.Physics;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Xunit;

namespace Dustline.Platform.Tests;

/// <summary>Writes the physics calls it hears into a journal, with the contacts it was given.</summary>
sealed class PhysicsEar : Component
{
    /// <summary>
    /// Entries stand in the order the calls came, as a bare word or as a prefix plus the other
    /// object's name. The tests match these strings literally, so a changed prefix or object name
    /// breaks their counts.
    /// </summary>
    public readonly List<string> Journal = new();
    /// <summary>
    /// The contacts themselves are kept beside the journal because the strings hold no points,
    /// normals, impulse or own collider. Index 0 is the first touch heard since the component was
    /// made; clearing the journal does not clear these lists.
    /// </summary>
    public readonly List<Contact> Begun = new(), Ended = new();
    protected override void OnPhysicsStep() => Journal.Add("physics");
    protected override void OnContactBegin(Contact c) { Journal.Add("contact " + c.Other.Object.Name); Begun.Add(c); }
    protected override void OnContactEnd(Contact c) { Journal.Add("contact-end " + c.Other.Object.Name); Ended.Add(c); }
    protected override void OnTriggerEntered(Collider other) => Journal.Add("enter " + other.Object.Name);
    protected override void OnTriggerExited(Collider other) => Journal.Add("exit " + other.Object.Name);
    protected override void OnFrame() => Journal.Add("frame");
    /// <summary>
    /// Compares the whole entry, so "contact ground" does not count "contact-end ground". Tests
    /// that want both kinds look for the prefix "contact" instead.
    /// </summary>
    public int Count(string entry) => Journal.Count(j => j == entry);
}

/// <summary>Moves its object's transform at a steady velocity every frame (a traffic car, a mover).</summary>
sealed class Drive : Component
{
    /// <summary>
    /// Metres per second: the frame's delta time scales it, so a host with another frame time
    /// covers the same distance in the same game time.
    /// </summary>
    public Vector3 Velocity;
    protected override void OnFrame() => Transform.Position += Velocity * Time.DeltaTime;
}

/// <summary>Moves its object's transform a little on every physics step (a pendulum, a lift).</summary>
sealed class StepDrive : Component
{
    /// <summary>
    /// Metres per second here too. The delta time read during a physics step has to be the step's
    /// own length: at 2 m/s for 3 s the pusher test expects the same 6 m from this class as from
    /// Drive.
    /// </summary>
    public Vector3 Velocity;
    protected override void OnPhysicsStep() => Transform.Position += Velocity * Time.DeltaTime;
}

/// <summary>
/// Where Assert.Equal takes a third number, it is a count of decimals to round both values to. An
/// expected 0.5 with 1 decimal therefore accepts roughly 0.45 to 0.55, which leaves room for the
/// small sinking of a resting body.
/// </summary>
public class PhysicsTests
{
    const float Step = PhysicsWorld.StepSeconds;
    /// <summary>
    /// The step length in double precision, for comparing with the world's clock. Dividing that
    /// clock by a float step would add rounding error that grows with the number of steps.
    /// </summary>
    const double ExactStep = 1.0 / 120.0;

    /// <summary>
    /// Returns a world whose scene is already built: callers look up objects straight afterwards,
    /// without stepping first. The fixed seed makes runs repeatable and the null writers keep the
    /// log quiet. At the default frame time one frame holds two physics steps of 1/120 s.
    /// </summary>
    static (World World, HeadlessHost Host) Run(Action<Scene> build, double frameTime = HeadlessHost.DefaultFrameTime)
    {
        var world = new World(new WorldOptions { Seed = 1, Log = new GameLog { Out = null, ErrorOut = null } });
        world.Scenes.Register("Physics", build);
        return (world, new HeadlessHost(world, frameTime).Boot());
    }

    /// <summary>
    /// A slab without a Body, hence static. It is 1 m thick and its centre lies half a metre below
    /// the wanted surface: with top 0 the centre is at -0.5 and the slab spans -1 to 0. It reaches
    /// 20 m from the origin along X and Z, which bounds how far tests may move things and still
    /// have ground.
    /// </summary>
    static SceneObject Ground(Scene s, float top = 0f)
    {
        var g = s.CreateObject("ground");
        g.Transform.Position = new Vector3(0, top - 0.5f, 0);
        g.AddComponent<BoxCollider>(c => c.Size = new Vector3(40, 1, 40));
        return g;
    }

    /// <summary>
    /// The collider keeps its default size, a 1 m cube, so a crate at rest on ground with its top
    /// at 0 has its centre at 0.5. Many expected heights below rest on that number.
    /// </summary>
    static SceneObject Crate(Scene s, string name, Vector3 at, MotionType motion = MotionType.Dynamic)
    {
        var o = s.CreateObject(name);
        o.Transform.Position = at;
        o.AddComponent<Body>(b => b.MotionType = motion);
        o.AddComponent<BoxCollider>();
        return o;
    }

    // ---- triggers ----

    public enum Mover { KinematicSolid, KinematicTrigger, DynamicSolid }

    /// <summary>
    /// The mover starts at x = -4 and travels at 6 m/s. Its half width of 0.5 meets the zone's near
    /// face at -1 when its centre is at -1.5, after about 0.42 s, and clears the far face at 1.5,
    /// after about 0.92 s. The first check at 0.5 s thus falls inside the zone and the second at
    /// 1.5 s well outside.
    /// </summary>
    [Theory]
    [InlineData(Mover.KinematicSolid)]   // traffic car through a static checkpoint
    [InlineData(Mover.KinematicTrigger)] // a moving pickup zone over a parked static crate
    [InlineData(Mover.DynamicSolid)]     // a sliding body through a static checkpoint
    public void A_moving_collider_enters_and_leaves_a_trigger_once_each_and_is_not_pushed(Mover mover)
    {
        PhysicsEar? moving = null, still = null;
        var (world, host) = Run(s =>
        {
            var m = s.CreateObject("mover");
            m.Transform.Position = new Vector3(-4, 0, 0);
            bool dynamic = mover == Mover.DynamicSolid;
            // A dynamic body gets its speed from the solver and a kinematic one from Drive writing
            // its transform, so the velocity is set for the dynamic case alone. Gravity is off
            // because there is no ground here.
            m.AddComponent<Body>(b => { b.MotionType = dynamic ? MotionType.Dynamic : MotionType.Kinematic; b.UseGravity = false; b.Velocity = dynamic ? new Vector3(6, 0, 0) : Vector3.Zero; });
            // Exactly one of the two colliders is a trigger: the mover's in the KinematicTrigger
            // case, the zone's in the others. Both sides must hear the same enter and exit
            // whichever one carries the flag.
            m.AddComponent<BoxCollider>(c => c.IsTrigger = mover == Mover.KinematicTrigger);
            if (!dynamic) m.AddComponent<Drive>(d => d.Velocity = new Vector3(6, 0, 0));
            moving = m.AddComponent<PhysicsEar>();
            var zone = s.CreateObject("zone");
            zone.AddComponent<BoxCollider>(c => { c.Size = new Vector3(2, 2, 2); c.IsTrigger = mover != Mover.KinematicTrigger; });
            still = zone.AddComponent<PhysicsEar>();
        });
        host.RunSeconds(0.5);
        Assert.Equal(1, moving!.Count("enter zone"));
        Assert.Equal(1, still!.Count("enter mover"));
        Assert.Equal(0, moving.Count("exit zone"));
        host.RunSeconds(1.0); // now at x = 5, well past the zone
        Assert.Equal(1, moving.Count("enter zone"));
        Assert.Equal(1, moving.Count("exit zone"));
        Assert.Equal(1, still.Count("exit mover"));
        // The prefix also matches "contact-end", so this rules out both the start and the end of a
        // solid touch.
        Assert.DoesNotContain(moving.Journal, j => j.StartsWith("contact"));
        var body = world.Find("mover")!.GetComponent<Body>()!;
        Assert.InRange(body.Position.X, 4.5f, 5.5f);
        // With gravity off and motion along X, a change in height could only come from the zone
        // pushing the mover.
        Assert.Equal(0f, body.Position.Y, 3);
        if (mover == Mover.DynamicSolid) Assert.Equal(6f, body.Velocity.X, 3);
    }

    /// <summary>
    /// The crate drops from 1 to 0.5 inside a zone that spans 0 to 2 in height, then falls asleep.
    /// Sleep must not be taken for leaving: the exit may come only after the teleport to x = 10,
    /// which is outside the zone but still above the ground slab.
    /// </summary>
    [Fact]
    public void A_body_asleep_inside_a_trigger_stays_inside_and_leaves_when_it_moves_away()
    {
        PhysicsEar? ear = null;
        var (world, host) = Run(s =>
        {
            Ground(s);
            var zone = s.CreateObject("zone");
            zone.Transform.Position = new Vector3(0, 1, 0);
            zone.AddComponent<BoxCollider>(c => { c.Size = new Vector3(4, 2, 4); c.IsTrigger = true; });
            ear = Crate(s, "crate", new Vector3(0, 1, 0)).AddComponent<PhysicsEar>();
        });
        host.RunSeconds(4);
        var crate = world.Find("crate")!.GetComponent<Body>()!;
        Assert.True(crate.IsSleeping);
        Assert.Equal(1, ear!.Count("enter zone"));
        Assert.Equal(0, ear.Count("exit zone"));
        crate.Teleport(new Vector3(10, 0.5f, 0), Quaternion.Identity);
        host.RunSeconds(0.1);
        Assert.Equal(1, ear.Count("exit zone"));
    }

    /// <summary>
    /// The car creeps at 0.2 m/s, so it covers 0.08 m in the whole test and stays deep inside the 4
    /// m zone. The exit can therefore come only from switching the zone off, not from the car
    /// driving out.
    /// </summary>
    [Fact]
    public void Switching_a_trigger_off_tells_the_body_inside_that_it_left()
    {
        PhysicsEar? ear = null;
        var (world, host) = Run(s =>
        {
            var zone = s.CreateObject("zone");
            zone.AddComponent<BoxCollider>(c => { c.Size = new Vector3(4, 4, 4); c.IsTrigger = true; });
            var car = s.CreateObject("car");
            car.AddComponent<Body>(b => b.IsKinematic = true);
            car.AddComponent<BoxCollider>();
            car.AddComponent<Drive>(d => d.Velocity = new Vector3(0.2f, 0, 0));
            ear = car.AddComponent<PhysicsEar>();
        });
        host.RunSeconds(0.2);
        Assert.Equal(1, ear!.Count("enter zone"));
        world.Find("zone")!.SetActive(false);
        host.RunSeconds(0.2);
        Assert.Equal(1, ear.Count("exit zone"));
    }

    // ---- contacts ----

    [Fact]
    public void A_landing_begins_a_contact_with_points_on_the_ground_and_lifting_off_ends_it()
    {
        // Both sides get an ear, since a contact is told to each object from its own point of
        // view. The crate is placed off the origin, at x = 1 and z = -1, so that points given in
        // local instead of world space would fail the ranges below.
        PhysicsEar? crate = null, ground = null;
        var (world, host) = Run(s =>
        {
            ground = Ground(s).AddComponent<PhysicsEar>();
            crate = Crate(s, "crate", new Vector3(1, 2, -1)).AddComponent<PhysicsEar>();
        });
        host.RunSeconds(2);
        Assert.Equal(1, crate!.Count("contact ground"));
        Assert.Equal(1, ground!.Count("contact crate"));
        var c = crate.Begun[0];
        // Self is the listener's own collider and Other the one it met; mixing the two up would
        // still give a plausible journal on a scene with two objects.
        Assert.Same(world.Find("crate")!.GetComponent<BoxCollider>(), c.Self);
        Assert.InRange(c.PointCount, 1, 4);
        for (int i = 0; i < c.PointCount; i++)
        {
            var p = c.GetPoint(i);
            Assert.InRange(p.Y, -0.05f, 0.05f);
            // The crate's footprint runs from 0.5 to 1.5 around x = 1, widened by 0.05 for the
            // solver's tolerance. The Z range does the same around -1.
            Assert.InRange(p.X, 0.45f, 1.55f);
            Assert.InRange(p.Z, -1.55f, -0.45f);
        }
        // The normal points towards the listener, away from what it touched. The same landing
        // therefore gives the crate an upward normal and the ground a downward one.
        Assert.True(c.Normal.Y > 0.99f, "the crate is pushed up: " + c.Normal);
        Assert.True(ground.Begun[0].Normal.Y < -0.99f, "the ground is pushed down: " + ground.Begun[0].Normal);
        Assert.True(c.Impulse > 0f, "a landing at speed has an impulse");
        Assert.Equal(0, crate.Count("contact-end ground"));

        // Far enough up that the crate is still in the air 0.1 s later; a second landing within
        // that time would blur the counts.
        world.Find("crate")!.GetComponent<Body>()!.Teleport(new Vector3(1, 5, -1), Quaternion.Identity);
        host.RunSeconds(0.1);
        Assert.Equal(1, crate.Count("contact-end ground"));
        Assert.Equal(1, ground.Count("contact-end crate"));
        // The end is reported after the crate has gone to a height of 5, yet its points still lie
        // at the ground surface. A contact end carries the last known points, not ones worked out
        // from the new pose.
        Assert.InRange(crate.Ended[0].Point.Y, -0.05f, 0.05f); // the last points seen
    }

    /// <summary>A bike-like body: two wheel spheres on child objects, resting on the ground.</summary>
    static SceneObject TwoWheeler(Scene s)
    {
        // Body and ear sit on the parent while the colliders sit on the children. The parent's ear
        // hears the touches of both wheels, and the Self collider's object name tells them apart.
        // Spheres of the default 0.5 m radius with their centres at 0.5 start out just touching
        // ground at 0.
        var bike = s.CreateObject("bike");
        bike.Transform.Position = new Vector3(0, 0.5f, 0);
        bike.AddComponent<Body>();
        bike.AddComponent<PhysicsEar>();
        var rear = bike.AddChild("rear");
        rear.Transform.LocalPosition = new Vector3(0, 0, -0.75f);
        rear.AddComponent<SphereCollider>();
        var front = bike.AddChild("front");
        front.Transform.LocalPosition = new Vector3(0, 0, 0.75f);
        front.AddComponent<SphereCollider>();
        return bike;
    }

    /// <summary>Touches still open per collider of the bike: begun minus ended.</summary>
    static int Open(PhysicsEar ear, string wheel) =>
        ear.Begun.Count(c => c.Self.Object.Name == wheel) - ear.Ended.Count(c => c.Self.Object.Name == wheel);

    /// <summary>
    /// Covers how the wheel goes off (component or whole object), whether a frame passes in
    /// between, and whether the body also jumps. The awkward cases are those where off, on and the
    /// teleport happen between two frames: the old touch must still be ended before a new one
    /// begins.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)] // collider switched off, on again a frame later
    [InlineData(false, true, false)]  // ...off and on again in the same frame
    [InlineData(false, true, true)]   // ...and the body teleported along the ground as it comes back
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]   // the collider's object deactivated instead
    [InlineData(true, true, true)]
    [InlineData(true, true, false)]
    public void A_touching_collider_switched_off_and_on_again_ends_and_begins_its_touches_without_a_crash(bool deactivateObject, bool sameFrame, bool teleport)
    {
        PhysicsEar? ground = null;
        var (world, host) = Run(s =>
        {
            ground = Ground(s).AddComponent<PhysicsEar>();
            TwoWheeler(s);
        });
        host.RunSeconds(1);
        var bike = world.Find("bike")!;
        var ear = bike.GetComponent<PhysicsEar>()!;
        var front = world.Find("front")!;
        Assert.Equal(1, Open(ear, "front"));
        Assert.Equal(1, Open(ear, "rear"));
        // The ear is on the bike and not on the wheel, so it stays active and can hear the touch
        // end even when the wheel's whole object is switched off.
        void Switch(bool on) { if (deactivateObject) front.SetActive(on); else front.GetComponent<SphereCollider>()!.Enabled = on; }
        Switch(false);
        if (!sameFrame) host.Step();
        Switch(true);
        // Comes after the collider is back on and before the next frame, so the simulation meets
        // the new collider and the new pose together.
        if (teleport) bike.GetComponent<Body>()!.Teleport(new Vector3(3, 0.5f, 0), Quaternion.Identity);
        host.RunSeconds(1);
        // Every touch that ended was told once; both wheels rest on the ground again, each with one touch.
        Assert.True(ear.Ended.Count(c => c.Self.Object.Name == "front") >= 1, "the switched-off wheel's touch ended");
        // Open touches are compared instead of raw counts because a teleport ends the rear wheel's
        // touch as well, so the number of begins and ends differs from case to case. What has to
        // hold is one open touch per wheel.
        Assert.Equal(1, Open(ear, "front"));
        Assert.Equal(1, Open(ear, "rear"));
        Assert.Equal(2, ground!.Begun.Count - ground.Ended.Count);
        // Begins and ends must pair up across the two listeners: a touch told to the bike but not
        // to the ground, or told twice to one of them, shows up as unequal totals.
        Assert.Equal(ear.Begun.Count, ground.Begun.Count);
        Assert.Equal(ear.Ended.Count, ground.Ended.Count);
        Assert.Equal(0.5f, bike.GetComponent<Body>()!.Position.Y, 1);
    }

    /// <summary>
    /// Three rounds of use, as with a pool. Journals are not cleared, so each count must equal the
    /// round number: a lost call leaves it too low, and a stale pair that fires twice makes it too
    /// high.
    /// </summary>
    [Theory]
    [InlineData(false)] // the objects switched off and on, as the pool does
    [InlineData(true)]  // their body and collider components instead
    public void Pooled_bodies_and_colliders_switched_off_and_on_again_trigger_and_collide_as_before(bool components)
    {
        PhysicsEar? car = null, coin = null, crate = null, ground = null;
        var (world, host) = Run(s =>
        {
            ground = Ground(s).AddComponent<PhysicsEar>();
            var c = s.CreateObject("car");
            c.Transform.Position = new Vector3(-4, 1, 0);
            c.AddComponent<Body>(b => b.IsKinematic = true);
            c.AddComponent<BoxCollider>();
            c.AddComponent<Drive>(d => d.Velocity = new Vector3(6, 0, 0));
            car = c.AddComponent<PhysicsEar>();
            var k = s.CreateObject("coin");
            k.AddComponent<BoxCollider>(b => { b.Size = new Vector3(2, 2, 2); b.IsTrigger = true; });
            coin = k.AddComponent<PhysicsEar>();
            crate = Crate(s, "crate", new Vector3(10, 2, 0)).AddComponent<PhysicsEar>();
        });
        var carObject = world.Find("car")!;
        var coinObject = world.Find("coin")!;
        var crateObject = world.Find("crate")!;
        // Covers both ways of going out of use. With whole objects, the components Drive and
        // PhysicsEar stop too; with components alone, they keep running while the body and
        // collider are off.
        void Switch(SceneObject o, bool on)
        {
            if (!components) { o.SetActive(on); return; }
            // Collider first on the way off, so that the rigid bodies go back in a mixed order.
            o.GetComponent<BoxCollider>()!.Enabled = on;
            // The coin has a collider but no body, hence the check.
            if (o.GetComponent<Body>() is { } b) b.Enabled = on;
        }
        for (int round = 1; round <= 3; round++)
        {
            // Placed while off, as the pool places a car before handing it out.
            if (round > 1)
            {
                // With components switched off, Drive has kept moving the car's transform, so the
                // start pose must be written before each reuse. The car then crosses the coin's
                // box, which spans -1 to 1, and ends near x = 5.
                carObject.Transform.Position = new Vector3(-4, 1, 0);
                crateObject.Transform.Position = new Vector3(10, 2, 0);
                crateObject.Transform.Rotation = Quaternion.Identity;
            }
            // In the first round everything is already on, so these calls also check that
            // switching on twice adds no second entry or call. The later switch-off runs in
            // another order, coin, car, crate, so that reuse does not depend on a matching order.
            Switch(coinObject, true);
            Switch(crateObject, true);
            Switch(carObject, true);
            host.RunSeconds(1.5); // the car passes through the coin; the crate falls onto the ground
            Assert.Equal(round, car!.Count("enter coin"));
            Assert.Equal(round, car.Count("exit coin"));
            Assert.Equal(round, coin!.Count("enter car"));
            Assert.Equal(round, crate!.Count("contact ground"));
            Assert.Equal(round, ground!.Count("contact crate"));
            Assert.Equal(0.5f, crateObject.GetComponent<Body>()!.Position.Y, 1);
            Assert.InRange(carObject.GetComponent<Body>()!.Position.X, 4f, 6f);
            Assert.DoesNotContain(car.Journal, j => j.StartsWith("contact"));
            Switch(coinObject, false);
            Switch(carObject, false);
            Switch(crateObject, false);
            // One frame has to pass for the ends of the touches to be told, and for the simulation
            // to see the things off before the next round switches them on.
            host.Step();
            // A crate whose object is off has no ear left to hear it; the ground always does.
            if (components) Assert.Equal(round, crate.Count("contact-end ground"));
            Assert.Equal(round, ground.Count("contact-end crate"));
        }
    }

    /// <summary>
    /// Old and new pose touch the same pair of colliders, so comparing pairs before and after would
    /// show no change. The teleport itself has to end the old touch and let a fresh one begin.
    /// </summary>
    [Fact]
    public void A_teleport_ends_the_touches_of_the_old_pose_even_when_the_new_pose_touches_the_same_ground()
    {
        PhysicsEar? crate = null, ground = null;
        var (world, host) = Run(s =>
        {
            ground = Ground(s).AddComponent<PhysicsEar>();
            crate = Crate(s, "crate", new Vector3(0, 0.5f, 0)).AddComponent<PhysicsEar>();
        });
        host.RunSeconds(1);
        Assert.Equal(1, crate!.Count("contact ground"));
        world.Find("crate")!.GetComponent<Body>()!.Teleport(new Vector3(6, 0.5f, 0), Quaternion.Identity);
        host.Step();
        Assert.Equal(1, crate.Count("contact-end ground"));
        Assert.Equal(1, ground!.Count("contact-end crate"));
        // The crate's footprint at its old place runs from -0.5 to 0.5. Points near x = 6 would
        // mean the end was filled in from the new pose.
        Assert.InRange(crate.Ended[0].Point.X, -0.6f, 0.6f); // where it was
        host.RunSeconds(0.5);
        // Two begins against one end: the touch at the new place is open and stays open.
        Assert.Equal(2, crate.Count("contact ground"));
        Assert.Equal(1, crate.Count("contact-end ground"));
        var now = crate.Begun[1];
        for (int i = 0; i < now.PointCount; i++) Assert.InRange(now.GetPoint(i).X, 5.4f, 6.6f);
    }

    /// <summary>
    /// Leftover contact data from a deep overlap must not act on the body after a teleport, whether
    /// the deck stands still or moves.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dynamic_body_teleported_off_a_kinematic_deck_it_overlapped_is_not_pushed_by_it(bool deckMoves)
    {
        var (world, host) = Run(s =>
        {
            var deck = s.CreateObject("deck");
            deck.AddComponent<Body>(b => b.IsKinematic = true);
            deck.AddComponent<BoxCollider>(c => c.Size = new Vector3(4, 1, 4));
            if (deckMoves) deck.AddComponent<Drive>(d => d.Velocity = new Vector3(2, 0, 0));
            // The deck's top is at 0.5 and the crate spans -0.2 to 0.8, so the two start 0.7 m
            // into each other and a contact is certain in the first frame.
            var o = Crate(s, "crate", new Vector3(0, 0.3f, 0));
            // Without gravity, whatever the crate moves after the teleport must come from a push.
            o.GetComponent<Body>()!.UseGravity = false;
            o.AddComponent<PhysicsEar>();
        });
        host.Step();
        var crate = world.Find("crate")!.GetComponent<Body>()!;
        var ear = world.Find("crate")!.GetComponent<PhysicsEar>()!;
        Assert.Equal(1, ear.Count("contact deck"));
        // Raises the crate's underside to about 1.0 or higher, at least 0.5 m clear of the deck.
        // The target is taken from the pose after the first frame, since the overlap may already
        // have shifted the crate.
        var at = crate.Position + new Vector3(0, 1.2f, 0);
        crate.Teleport(at, Quaternion.Identity);
        host.RunSeconds(1.2);
        Assert.True(Vector3.Distance(at, crate.Position) < 1e-3f, "pushed from " + at + " to " + crate.Position);
        Assert.Equal(1, ear.Count("contact-end deck"));
        Assert.Equal(1, ear.Count("contact deck"));
    }

    /// <summary>
    /// Once the crate is static or kinematic, neither side of the pair is simulated, and such a
    /// pair keeps no touch. The end must be told to both ears although nothing has moved, and the
    /// crate must stay at its height of 0.5.
    /// </summary>
    [Theory]
    [InlineData(MotionType.Static)]
    [InlineData(MotionType.Kinematic)]
    public void A_resting_body_switched_to_static_or_kinematic_ends_its_touch_with_static_ground(MotionType to)
    {
        PhysicsEar? ground = null, crate = null;
        var (world, host) = Run(s =>
        {
            ground = Ground(s).AddComponent<PhysicsEar>();
            crate = Crate(s, "crate", new Vector3(0, 0.5f, 0)).AddComponent<PhysicsEar>();
        });
        host.RunSeconds(1);
        Assert.Equal(1, crate!.Count("contact ground"));
        world.Find("crate")!.GetComponent<Body>()!.MotionType = to;
        host.RunSeconds(0.5);
        Assert.Equal(1, crate.Count("contact-end ground"));
        Assert.Equal(1, ground!.Count("contact-end crate"));
        Assert.Equal(0.5f, world.Find("crate")!.GetComponent<Body>()!.Position.Y, 1);
    }

    /// <summary>
    /// Ends are checked through the ground's ear, because in the first case the bike's own ear is
    /// destroyed along with its object. The ground has to hear one end per wheel in both cases.
    /// </summary>
    [Theory]
    [InlineData(false)] // the body's whole object destroyed
    [InlineData(true)]  // only its body component destroyed: the colliders stay as static ones
    public void A_body_destroyed_mid_contact_ends_its_touches_on_both_sides(bool bodyOnly)
    {
        PhysicsEar? ground = null;
        var (world, host) = Run(s =>
        {
            ground = Ground(s).AddComponent<PhysicsEar>();
            TwoWheeler(s);
        });
        host.RunSeconds(1);
        Assert.Equal(2, ground!.Count("contact rear") + ground.Count("contact front"));
        var bike = world.Find("bike")!;
        // Here the spheres stay in place and still overlap the ground surface, but as static
        // colliders against a static slab they no longer count as touching.
        if (bodyOnly) world.Destroy(bike.GetComponent<Body>());
        else world.Destroy(bike);
        host.RunSeconds(0.5);
        Assert.Equal(1, ground.Count("contact-end rear"));
        Assert.Equal(1, ground.Count("contact-end front"));
    }

    [Fact]
    public void Physics_calls_follow_their_own_step_and_come_before_the_frame()
    {
        // One entry per frame, holding what the ear heard in that frame, so that order within a
        // frame can be checked apart from order over the whole fall.
        var frames = new List<List<string>>();
        PhysicsEar? ear = null;
        var (world, host) = Run(s =>
        {
            Ground(s);
            var zone = s.CreateObject("zone");
            zone.Transform.Position = new Vector3(0, 2.5f, 0);
            // The zone spans 2 to 3 in height. The crate falling from 4 enters it with its centre
            // at 3.5, leaves at 1.5 and lands at 0.5, so the exit comes before the landing.
            zone.AddComponent<BoxCollider>(c => { c.Size = new Vector3(4, 1, 4); c.IsTrigger = true; });
            ear = Crate(s, "crate", new Vector3(0, 4, 0)).AddComponent<PhysicsEar>();
        });
        for (int i = 0; i < 120; i++)
        {
            ear!.Journal.Clear();
            host.Step();
            // The journal is copied, since the same list is cleared and filled again on the next
            // pass.
            frames.Add(new List<string>(ear.Journal));
        }
        foreach (var f in frames.Skip(1)) // the first frame's steps come before its first frame
        {
            // Every frame: its steps (each followed by what it produced), then the frame call.
            Assert.Equal("frame", f[^1]);
            // The default frame of 1/60 s holds two steps of 1/120 s. Another default frame time
            // or step length would change this number.
            Assert.Equal(2, f.Count(j => j == "physics"));
            // Finds the first trigger or contact entry, if the frame has one. A step's own call
            // has to come before what the step produced, so such a frame must open with "physics".
            int firstCall = f.FindIndex(j => j != "physics" && j != "frame");
            if (firstCall >= 0) Assert.Equal("physics", f[0]);
        }
        var all = frames.SelectMany(f => f).Where(j => j != "physics" && j != "frame").ToList();
        // Joined over 120 frames, the events must be exactly these three in this order, which also
        // rules out repeats while the crate passes through the zone or lies on the ground.
        Assert.Equal(new[] { "enter zone", "exit zone", "contact ground" }, all);
    }

    // ---- casts and overlaps ----

    public enum ShapeKind { Box, Sphere, Capsule, Cylinder, Hull, Mesh }

    static void AddShape(SceneObject o, ShapeKind kind, int layer)
    {
        // Each shape's near face is 0.5 m from its centre along -X.
        switch (kind)
        {
            case ShapeKind.Box: o.AddComponent<BoxCollider>(c => c.Layer = layer); break;
            case ShapeKind.Sphere: o.AddComponent<SphereCollider>(c => c.Layer = layer); break;
            // The height runs along Y, so it does not move the face that a ray along X meets; the
            // default radius of 0.5 does that.
            case ShapeKind.Capsule: o.AddComponent<CapsuleCollider>(c => { c.Layer = layer; c.Height = 3; }); break;
            case ShapeKind.Cylinder: o.AddComponent<CylinderCollider>(c => { c.Layer = layer; c.Height = 2; }); break;
            case ShapeKind.Hull: o.AddComponent<ConvexHullCollider>(c => { c.Layer = layer; c.Mesh = Mesh.Box; }); break;
            case ShapeKind.Mesh: o.AddComponent<MeshCollider>(c => { c.Layer = layer; c.Mesh = Mesh.Box; }); break;
        }
    }

    /// <summary>
    /// Three things stand along X: a trigger at 2, the shape under test at 5 and a box at 9. Their
    /// near faces lie at 1.5, 4.5 and 8.5, and the distances below follow from those numbers.
    /// </summary>
    [Theory]
    [InlineData(ShapeKind.Box)]
    [InlineData(ShapeKind.Sphere)]
    [InlineData(ShapeKind.Capsule)]
    [InlineData(ShapeKind.Cylinder)]
    [InlineData(ShapeKind.Hull)]
    [InlineData(ShapeKind.Mesh)]
    public void Ray_and_sphere_casts_hit_the_nearest_shape_on_the_masked_layers(ShapeKind kind)
    {
        var (world, host) = Run(s =>
        {
            var near = s.CreateObject("near");
            near.Transform.Position = new Vector3(5, 0, 0);
            AddShape(near, kind, layer: 3);
            var far = s.CreateObject("far");
            far.Transform.Position = new Vector3(9, 0, 0);
            far.AddComponent<BoxCollider>(c => c.Layer = 4);
            var ghost = s.CreateObject("ghost");
            ghost.Transform.Position = new Vector3(2, 0, 0);
            // The ghost shares layer 3 with the near shape and stands in front of it, so it is the
            // trigger flag, not the mask, that keeps it out of the ordinary casts.
            ghost.AddComponent<BoxCollider>(c => { c.IsTrigger = true; c.Layer = 3; });
        });
        host.Step();
        var physics = world.ActiveScene.Physics;
        // Off the diagonals of the mesh's faces: a ray along a triangle edge may slip between the two.
        var origin = kind == ShapeKind.Mesh ? new Vector3(0, 0.1f, 0.2f) : Vector3.Zero;

        Assert.True(physics.Raycast(origin, Vector3.UnitX, 100f, out var hit));
        Assert.Equal("near", hit.Collider.Object.Name);
        Assert.Equal(4.5f, hit.Distance, 2);
        Assert.Equal(4.5f, hit.Point.X, 2);
        Assert.True(hit.Normal.X < -0.99f, "normal faces the caster: " + hit.Normal);

        Assert.True(physics.SphereCast(origin, 0.25f, Vector3.UnitX, 100f, out var swept));
        Assert.Equal("near", swept.Collider.Object.Name);
        // A sweep's distance is the travel of the sphere's centre: 4.5 less the radius of 0.25.
        // The hit point lies on the surface, so it stays at 4.5.
        Assert.Equal(4.25f, swept.Distance, 2);
        Assert.Equal(4.5f, swept.Point.X, 2);
        Assert.True(swept.Normal.X < -0.99f, "normal faces the caster: " + swept.Normal);

        // Masked out, the near shape is passed and the far box answers; too short, nothing does.
        int notThree = ~CollisionLayers.Mask(3);
        Assert.True(physics.Raycast(origin, Vector3.UnitX, 100f, out var past, notThree));
        Assert.Equal("far", past.Collider.Object.Name);
        Assert.Equal(8.5f, past.Distance, 2);
        Assert.True(physics.SphereCast(origin, 0.25f, Vector3.UnitX, 100f, out past, notThree));
        Assert.Equal("far", past.Collider.Object.Name);
        // A range of 4 m ends short of both answers, 4.5 for the ray and 4.25 for the sphere, and
        // the trigger at 1.5 does not count.
        Assert.False(physics.Raycast(origin, Vector3.UnitX, 4f, out _));
        Assert.False(physics.SphereCast(origin, 0.25f, Vector3.UnitX, 4f, out _));
        Assert.False(physics.Raycast(origin, -Vector3.UnitX, 100f, out _));

        // Triggers answer only when asked for.
        Assert.True(physics.Raycast(origin, Vector3.UnitX, 100f, out var trig, hitTriggers: true));
        Assert.Equal("ghost", trig.Collider.Object.Name);
    }

    [Fact]
    public void Overlap_queries_find_colliders_by_shape_and_layer()
    {
        var (world, host) = Run(s =>
        {
            for (int i = 0; i < 5; i++)
            {
                var o = s.CreateObject("box" + i);
                o.Transform.Position = new Vector3(i * 3, 0, 0);
                // The for loop shares one i between its lambdas, so this relies on AddComponent
                // running the lambda before the next pass. Run after the loop, they would all read
                // 5 and put the five boxes on layer 1.
                o.AddComponent<BoxCollider>(c => c.Layer = i % 2);
            }
            var pickup = s.CreateObject("pickup");
            pickup.Transform.Position = new Vector3(3, 2, 0);
            pickup.AddComponent<SphereCollider>(c => c.IsTrigger = true);
        });
        host.Step();
        var physics = world.ActiveScene.Physics;
        var found = new List<Collider>();
        // The centre at 1.5 is 1.0 m from the faces of box0 (x = 0.5) and box1 (x = 2.5). A radius
        // of 1.1 reaches both and 0.9 neither; the pickup's surface is 2 m away.
        Assert.Equal(2, physics.OverlapSphere(new Vector3(1.5f, 0, 0), 1.1f, found));
        Assert.Equal(new[] { "box0", "box1" }, found.Select(c => c.Object.Name).OrderBy(n => n));
        found.Clear();
        Assert.Equal(0, physics.OverlapSphere(new Vector3(1.5f, 0, 0), 0.9f, found));
        Assert.Equal(1, physics.OverlapSphere(new Vector3(1.5f, 0, 0), 1.1f, found, CollisionLayers.Mask(1)));
        Assert.Equal("box1", found[0].Object.Name);
        found.Clear();
        // A long thin box along X finds all five; turned onto Z it finds only the one in the middle.
        Assert.Equal(6, physics.OverlapBox(new Vector3(6, 0.5f, 0), new Vector3(7, 2, 0.1f), Quaternion.Identity, found));
        found.Clear();
        Assert.Equal(5, physics.OverlapBox(new Vector3(6, 0.5f, 0), new Vector3(7, 2, 0.1f), Quaternion.Identity, found, includeTriggers: false));
        found.Clear();
        // Turned by 90 degrees about Y, the 7 m half length lies along Z, and just 0.1 m is left
        // to each side of x = 6, where box2 stands. The reduced height also keeps the pickup out
        // of reach.
        Assert.Equal(1, physics.OverlapBox(new Vector3(6, 0, 0), new Vector3(7, 0.1f, 0.1f), Euler.FromDegrees(0, 90, 0), found));
        Assert.Equal("box2", found[0].Object.Name);
    }

    // ---- bodies ----

    [Theory]
    [InlineData(false)] // moved every frame
    [InlineData(true)]  // moved every physics step
    public void A_kinematic_body_pushes_a_simulated_one_and_keeps_to_its_transform(bool perStep)
    {
        // Both ways of driving start at -3 and run 3 s at 2 m/s, so they must end at 3. The crate
        // starts at rest on the ground in the pusher's path.
        var (world, host) = Run(s =>
        {
            Ground(s);
            Crate(s, "crate", new Vector3(0, 0.5f, 0));
            var pusher = s.CreateObject("pusher");
            // At a height of 0.6 the pusher's underside is 0.1 m above the ground, so it meets the
            // crate and does not scrape along the slab.
            pusher.Transform.Position = new Vector3(-3, 0.6f, 0);
            pusher.AddComponent<Body>(b => b.IsKinematic = true);
            pusher.AddComponent<BoxCollider>(c => c.Size = new Vector3(1, 1, 2));
            if (perStep) pusher.AddComponent<StepDrive>(d => d.Velocity = new Vector3(2, 0, 0));
            else pusher.AddComponent<Drive>(d => d.Velocity = new Vector3(2, 0, 0));
        });
        host.RunSeconds(3);
        var pusher = world.Find("pusher")!;
        var crate = world.Find("crate")!.GetComponent<Body>()!;
        Assert.Equal(3f, pusher.Transform.Position.X, 1);
        // Checked beside the transform because the two are separate values: the transform is what
        // the script writes, and the body has to follow it.
        Assert.Equal(3f, pusher.GetComponent<Body>()!.Position.X, 1);
        // The crate was shoved ahead of the pusher's front face (x = 3.5), not left behind or passed through.
        Assert.InRange(crate.Position.X, 3.9f, 5f);
        Assert.InRange(crate.Position.Y, 0.4f, 0.7f);
    }

    /// <summary>
    /// A kinematic body is moved by its transform, so its velocity has to be worked out from that
    /// movement. The test reads this velocity and then checks that it carries over when the body
    /// becomes dynamic.
    /// </summary>
    [Fact]
    public void A_kinematic_body_switched_to_simulated_falls_with_the_speed_it_had()
    {
        var (world, host) = Run(s =>
        {
            Ground(s);
            var lift = s.CreateObject("lift");
            lift.Transform.Position = new Vector3(0, 3, 0);
            lift.AddComponent<Body>(b => b.IsKinematic = true);
            lift.AddComponent<BoxCollider>();
            lift.AddComponent<StepDrive>(d => d.Velocity = new Vector3(1, 0, 0));
        });
        host.RunSeconds(1);
        var lift = world.Find("lift")!;
        var body = lift.GetComponent<Body>()!;
        Assert.Equal(3f, body.Position.Y, 3);
        Assert.Equal(1f, body.Velocity.X, 2);
        // The driver must stop before the switch. Left running, it would go on writing the
        // transform of a body that the solver now moves.
        lift.GetComponent<StepDrive>()!.Enabled = false;
        body.MotionType = MotionType.Dynamic;
        host.RunSeconds(2);
        Assert.Equal(0.5f, body.Position.Y, 1);
        // The switch happens near x = 1. The fall of 2.5 m takes about 0.7 s at 1 m/s sideways, so
        // the lift lands near 1.7; a body that lost its speed would stay near 1.
        Assert.True(body.Position.X > 1.5f, "it kept its sideways speed for a while: " + body.Position.X);
        // The direction of control has turned round: the transform now follows the body.
        Assert.Equal(body.Position.X, lift.Transform.Position.X, 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bodies_come_to_rest_on_a_triangle_mesh_built_from_the_drawn_mesh(bool sphere)
    {
        var (world, host) = Run(s =>
        {
            var ground = s.CreateObject("terrain");
            ground.Transform.LocalScale = new Vector3(30, 1, 30);
            ground.AddComponent<MeshRenderer>(r => r.Mesh = Mesh.Plane);
            // The renderer has to be added first, because this lambda reads the mesh from it. The
            // scale of 30 on the object must reach the collider as well, or the flat mesh would be
            // too small to catch the body and the ray below.
            ground.AddComponent<MeshCollider>(c => c.Mesh = ground.GetComponent<MeshRenderer>()!.Mesh);
            var o = s.CreateObject("thing");
            o.Transform.Position = new Vector3(2, 3, 1);
            o.AddComponent<Body>(b => b.Mass = 5);
            if (sphere) o.AddComponent<SphereCollider>(); else o.AddComponent<BoxCollider>();
        });
        host.RunSeconds(4);
        var body = world.Find("thing")!.GetComponent<Body>()!;
        Assert.Equal(0.5f, body.Position.Y, 1);
        Assert.InRange(body.Position.X, 1.5f, 2.5f);
        Assert.True(body.Velocity.Length() < 0.05f, "at rest: " + body.Velocity);
        // Cast at x = -5 and z = -3, well away from where the body rests near x = 2 and z = 1, so
        // the mesh is the first thing below.
        Assert.True(world.ActiveScene.Physics.Raycast(new Vector3(-5, 10, -3), new Vector3(0, -1, 0), 20, out var hit));
        Assert.Equal("terrain", hit.Collider.Object.Name);
        Assert.True(hit.Normal.Y > 0.99f, "the mesh faces up: " + hit.Normal);
    }

    [Fact]
    public void Colliders_on_child_objects_make_one_compound_body()
    {
        var (world, host) = Run(s =>
        {
            Ground(s);
            // The parent has a body but no collider, and the children have colliders but no body.
            // The child spheres must therefore join the parent's body instead of becoming static
            // shapes.
            var bike = s.CreateObject("bike");
            bike.Transform.Position = new Vector3(0, 2, 0);
            bike.AddComponent<Body>(b => b.Mass = 180);
            var rear = bike.AddChild("rear");
            rear.Transform.LocalPosition = new Vector3(0, 0, -0.75f);
            rear.AddComponent<SphereCollider>(c => c.Radius = 0.33f);
            var front = bike.AddChild("front");
            front.Transform.LocalPosition = new Vector3(0, 0, 0.75f);
            front.AddComponent<SphereCollider>(c => c.Radius = 0.33f);
        });
        host.Step();
        var body = world.Find("bike")!.GetComponent<Body>()!;
        Assert.Equal(2, body.Colliders.Count);
        Assert.Equal(2f, body.WorldCenterOfMass.Y, 2);
        // Equal spheres at -0.75 and 0.75 balance at the parent's origin, so the centre of mass
        // lies at z = 0.
        Assert.Equal(0f, body.WorldCenterOfMass.Z, 2);
        // From z = 5 looking back along Z, the front wheel's surface at 1.08 comes first. The hit
        // names the child's collider, while its body is the parent's.
        Assert.True(world.ActiveScene.Physics.Raycast(new Vector3(0, 2, 5), -Vector3.UnitZ, 10, out var hit));
        Assert.Equal("front", hit.Collider.Object.Name);
        Assert.Same(body, hit.Body);
        // The bike feeling for the ground from its own middle passes through itself.
        Assert.True(world.ActiveScene.Physics.Raycast(new Vector3(0, 2, 0.75f), new Vector3(0, -1, 0), 10, out var own));
        Assert.Same(body, own.Body);
        // Same ray as before, starting inside the front wheel. Without the ignore argument the
        // wheel itself answers; with it, both wheels are skipped, since they belong to the one
        // body.
        Assert.True(world.ActiveScene.Physics.Raycast(new Vector3(0, 2, 0.75f), new Vector3(0, -1, 0), 10, out var down, ignore: body));
        Assert.Equal("ground", down.Collider.Object.Name);
        Assert.True(world.ActiveScene.Physics.SphereCast(new Vector3(0, 2, 0.75f), 0.1f, new Vector3(0, -1, 0), 10, out down, ignore: body));
        Assert.Equal("ground", down.Collider.Object.Name);
        // The sphere starts at a height of 2 and touches the ground when its centre is at 0.1,
        // after 1.9 m.
        Assert.Equal(1.9f, down.Distance, 2);
        host.RunSeconds(3);
        // Both wheels rest on the ground and the children moved with the body.
        Assert.Equal(0.33f, world.Find("front")!.Transform.Position.Y, 1);
        Assert.Equal(0.33f, world.Find("rear")!.Transform.Position.Y, 1);
        // The wheels were set 1.5 m apart. They are placed by the body's pose, so that distance
        // must hold however the bike has tipped or rolled.
        Assert.Equal(1.5f, Vector3.Distance(world.Find("front")!.Transform.Position, world.Find("rear")!.Transform.Position), 2);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_layer_matrix_decides_whether_two_layers_touch(bool collide)
    {
        var (world, host) = Run(s =>
        {
            // The matrix belongs to the scene's physics, so the change reaches no other test.
            s.Physics.Layers.Set(1, 2, collide);
            Ground(s).GetComponent<BoxCollider>()!.Layer = 1;
            Crate(s, "crate", new Vector3(0, 1, 0)).GetComponent<BoxCollider>()!.Layer = 2;
        });
        host.RunSeconds(1.5);
        float y = world.Find("crate")!.GetComponent<Body>()!.Position.Y;
        if (collide) Assert.Equal(0.5f, y, 1);
        else Assert.True(y < -3f, "fell through: " + y);
    }

    /// <summary>
    /// A sleeping body is left out of the simulation until something wakes it. Changing the layer
    /// of the ground beneath it has to do so, or the crate would hang asleep in the air with
    /// nothing under it.
    /// </summary>
    [Fact]
    public void A_crate_asleep_on_the_ground_falls_once_the_ground_moves_to_a_layer_it_does_not_touch()
    {
        var (world, host) = Run(s =>
        {
            // Colliders start on layer 0, so crate and ground touch at first. The pair 0 and 5 is
            // forbidden ahead of time and begins to matter when the ground moves to layer 5.
            s.Physics.Layers.Set(0, 5, false);
            Ground(s);
            Crate(s, "crate", new Vector3(0, 0.6f, 0));
        });
        host.RunSeconds(3);
        var crate = world.Find("crate")!.GetComponent<Body>()!;
        Assert.True(crate.IsSleeping);
        world.Find("ground")!.GetComponent<BoxCollider>()!.Layer = 5;
        host.RunSeconds(1);
        Assert.True(crate.Position.Y < -1f, "fell: " + crate.Position.Y);
    }

    [Fact]
    public void Forces_torques_and_teleports_act_as_their_units_say()
    {
        var (world, host) = Run(s =>
        {
            var o = s.CreateObject("puck");
            // Mass and inertia are round numbers and angular damping is off, so that the expected
            // speeds can be worked out by hand. The inertia is set outright instead of being
            // derived from the sphere.
            o.AddComponent<Body>(b => { b.Mass = 2; b.UseGravity = false; b.AngularDamping = 0; b.Inertia = new Vector3(0.5f, 0.5f, 0.5f); });
            o.AddComponent<SphereCollider>();
        });
        host.Step();
        var body = world.Find("puck")!.GetComponent<Body>()!;
        // 10 N on 2 kg for 1/120 s: 5/120 m/s; 1 N m on 0.5 kg m^2 for 1/120 s: 2/120 rad/s.
        body.AddForce(new Vector3(10, 0, 0));
        body.AddTorque(new Vector3(0, 1, 0));
        // This frame runs two physics steps, yet the force counts for one: 10 / 2 / 120 = 5/120
        // m/s. Forces are used up by the first step after they are added; acting in both, they
        // would give 10/120.
        host.Step();
        Assert.Equal(5f / 120f, body.Velocity.X, 4);
        Assert.Equal(2f / 120f, body.AngularVelocity.Y, 4);
        // Off-centre, the same force also turns it.
        body.AddForceAtPosition(new Vector3(0, 0, 10), body.WorldCenterOfMass + new Vector3(0.5f, 0, 0));
        host.Step();
        // The lever (0.5, 0, 0) crossed with the force (0, 0, 10) gives a torque of -5 about Y. On
        // an inertia of 0.5 for 1/120 s that is about -0.083 rad/s, which turns the earlier spin
        // of +0.017 negative.
        Assert.True(body.AngularVelocity.Y < 2f / 120f - 1e-3f);
        body.Teleport(new Vector3(0, 5, 0), Euler.FromDegrees(0, 90, 0));
        // Read before the next frame: a teleport clears the velocity at once, not at the next
        // step.
        Assert.Equal(Vector3.Zero, body.Velocity);
        host.Step();
        Assert.Equal(5f, body.Position.Y, 3);
        Assert.Equal(5f, body.Transform.Position.Y, 3);
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    // ---- time ----

    [Fact]
    public void Time_scale_zero_freezes_physics_and_three_tenths_runs_it_at_three_tenths_speed()
    {
        // Builds a fresh world per call, runs one frame at normal speed, and only then sets the
        // scale, so that the runs compared below start from the same state.
        Vector3 Drop(float scale, int frames, out int steps, out Vector3 before)
        {
            PhysicsEar? ear = null;
            var (world, host) = Run(s => ear = Crate(s, "crate", new Vector3(0, 10, 0)).AddComponent<PhysicsEar>());
            host.Step();
            before = world.Find("crate")!.GetComponent<Body>()!.Position;
            world.Time.TimeScale = scale;
            // Drops the first frame's steps, so the count covers just the scaled frames.
            ear!.Journal.Clear();
            host.Step(frames);
            steps = ear.Count("physics");
            return world.Find("crate")!.GetComponent<Body>()!.Position;
        }

        var frozen = Drop(0f, 120, out int frozenSteps, out var atFreeze);
        Assert.Equal(0, frozenSteps);
        // Compared without tolerance: with no step run, the body must not have moved at all.
        Assert.Equal(atFreeze, frozen);
        Assert.True(atFreeze.Y < 10f, "the first frame's steps ran");

        // Both runs add up to one second of game time: 60 frames of 1/60 s, and 200 frames of 1/60
        // s at 0.3. At the slow scale a frame brings 0.6 of a step, so some frames run none and
        // the remainder has to carry over to the next.
        var normal = Drop(1f, 60, out int normalSteps, out _);
        var slow = Drop(0.3f, 200, out int slowSteps, out _);
        Assert.Equal(120, normalSteps);
        Assert.Equal(120, slowSteps);
        // The same steps of game time: the same fall, to the last bit.
        Assert.Equal(normal, slow);
        Assert.True(normal.Y < 6f);
    }

    /// <summary>
    /// The frame times were picked to fall differently against the 1/120 s step: an exact multiple,
    /// a bit more than one step, less than one, and several with a remainder.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 90)]
    [InlineData(1.0 / 144)]
    [InlineData(1.0 / 33)]
    public void Drawn_transforms_of_simulated_bodies_move_smoothly_between_steps(double frameTime)
    {
        var (world, host) = Run(s =>
        {
            var o = s.CreateObject("glider");
            // Constant speed without gravity, so the expected place is a plain product of speed
            // and time. Sleep is off so that the body is kept in the simulation throughout.
            o.AddComponent<Body>(b => { b.UseGravity = false; b.Velocity = new Vector3(3, 0, 0); b.CanSleep = false; });
            o.AddComponent<SphereCollider>();
        }, frameTime);
        var glider = world.Find("glider")!;
        var body = glider.GetComponent<Body>()!;
        for (int i = 0; i < 100; i++)
        {
            host.Step();
            double t = world.Time.Time;
            // Before the first step is complete there are no two poses to blend. At 1/144 s per
            // frame this skips the first frame.
            if (t < ExactStep) continue;
            // Drawn one step behind the simulation, at the exact point of game time in between.
            float expected = (float)(3 * (t - ExactStep));
            // Example at 1/90 s: after one frame t is 0.0111, so the drawn place is 3 * (0.0111 -
            // 0.0083) = 0.0083, while the body has done one whole step and stands at 0.025.
            Assert.InRange(glider.Transform.Position.X, expected - 1e-4f, expected + 1e-4f);
            // The small addition guards against rounding: a quotient that should be 2 but comes
            // out as 1.9999999 would otherwise be floored to 1.
            int steps = (int)Math.Floor(t / ExactStep + 1e-6);
            Assert.InRange(body.Position.X, 3f * steps * Step - 1e-4f, 3f * steps * Step + 1e-4f);
        }
    }

    [Fact]
    public void The_same_pile_falls_the_same_way_every_run()
    {
        // Neighbouring crates within a row of four start 0.6 apart in X, 0.7 in height and at most
        // 0.6 in Z. At a width of 1 m they overlap from the start and shove each other about, so a
        // difference in solving order would soon show in the positions.
        Vector3[] Pile()
        {
            var (world, host) = Run(s =>
            {
                Ground(s);
                for (int i = 0; i < 24; i++)
                    Crate(s, "c" + i, new Vector3((i % 4) * 0.6f - 1f, 1 + i * 0.7f, (i % 3) * 0.3f));
            });
            host.RunSeconds(3);
            return Enumerable.Range(0, 24).Select(i => world.Find("c" + i)!.GetComponent<Body>()!.Position).ToArray();
        }
        // Compares the 24 positions exactly, with no tolerance. The second world is built in the
        // same process, so state left behind by the first would show up too.
        Assert.Equal(Pile(), Pile());
    }

    [Fact]
    public void The_debug_view_hands_lines_for_colliders_contacts_and_casts_to_the_drawer()
    {
        var (world, host) = Run(s => { Ground(s); Crate(s, "crate", new Vector3(0, 0.6f, 0)); });
        var physics = world.ActiveScene.Physics;
        // Switched on before the cast, since a cast has to be recorded when it is made in order to
        // be drawn later.
        physics.RecordCasts = true;
        host.RunSeconds(0.5);
        physics.Raycast(new Vector3(0, 5, 0), new Vector3(0, -1, 0), 10, out _);
        var drawer = new LineCounter();
        physics.DrawDebug(drawer);
        // A box has 12 edges, one line each. A lower bound is used because other static shapes
        // would add to the same colour.
        Assert.True(drawer.ByColour.GetValueOrDefault(DebugColours.Static) >= 12, "the ground box");
        // The crate may be awake or asleep after half a second, and the two states have their own
        // colours, so the sum is tested.
        Assert.True(drawer.ByColour.GetValueOrDefault(DebugColours.Dynamic) + drawer.ByColour.GetValueOrDefault(DebugColours.Sleeping) >= 12, "the crate");
        Assert.True(drawer.ByColour.GetValueOrDefault(DebugColours.Contact) >= 3, "a contact point");
        Assert.Equal(1, drawer.ByColour.GetValueOrDefault(DebugColours.CastHit));
    }

    /// <summary>
    /// Stands in for a real renderer: it keeps a tally per colour and ignores where the lines run,
    /// since the test asks what is drawn and not how it looks.
    /// </summary>
    sealed class LineCounter : IPhysicsDebugDrawer
    {
        public readonly Dictionary<Colour, int> ByColour = new();
        public void Line(Vector3 from, Vector3 to, Colour colour) => ByColour[colour] = ByColour.GetValueOrDefault(colour) + 1;
    }
}

/// <summary>
/// Surface properties, checked through motion instead of through the solver's numbers. The worlds
/// are set up by hand here, with the same fixed seed and muted log as above.
/// </summary>
public class PhysicsMaterialTests
{
    /// <summary>
    /// The mixed case tells how the two values are combined. An average of 1 and 0 would brake the
    /// crate at about half of gravity and stop it from 5 m/s in about one second; the test wants it
    /// still sliding after 1.5 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)]    // ice on ice: it slides on
    [InlineData(1f, 1f, false)]   // rubber on asphalt: it stops
    [InlineData(1f, 0f, true)]    // rubber on ice: the slippery side wins
    public void Friction_of_both_colliders_decides_whether_a_sliding_crate_stops(float crateFriction, float groundFriction, bool slides)
    {
        var world = new World(new WorldOptions { Seed = 1, Log = new GameLog { Out = null, ErrorOut = null } });
        world.Scenes.Register("Slide", s =>
        {
            var g = s.CreateObject("ground");
            g.Transform.Position = new Vector3(0, -0.5f, 0);
            // The slab reaches 100 m each way, while an unbraked crate covers 7.5 m in the test,
            // so it cannot run off the edge.
            g.AddComponent<BoxCollider>(c => { c.Size = new Vector3(200, 1, 20); c.Friction = groundFriction; });
            var crate = s.CreateObject("crate");
            crate.Transform.Position = new Vector3(0, 0.5f, 0);
            crate.AddComponent<Body>(b => { b.Velocity = new Vector3(5, 0, 0); b.AngularDamping = 0; });
            crate.AddComponent<BoxCollider>(c => c.Friction = crateFriction);
        });
        var host = new HeadlessHost(world).Boot();
        host.RunSeconds(1.5);
        float vx = world.Find("crate")!.GetComponent<Body>()!.Velocity.X;
        if (slides) Assert.True(vx > 4f, "still sliding: " + vx);
        else Assert.True(vx < 0.1f, "stopped: " + vx);
    }

    /// <summary>
    /// Restitution is set on the ball alone. The ground keeps its default, so the result also
    /// depends on how the two are combined.
    /// </summary>
    [Fact]
    public void Restitution_makes_a_ball_bounce_back_up()
    {
        float Peak(float restitution)
        {
            var world = new World(new WorldOptions { Seed = 1, Log = new GameLog { Out = null, ErrorOut = null } });
            world.Scenes.Register("Bounce", s =>
            {
                var g = s.CreateObject("ground");
                g.Transform.Position = new Vector3(0, -0.5f, 0);
                g.AddComponent<BoxCollider>(c => c.Size = new Vector3(20, 1, 20));
                var ball = s.CreateObject("ball");
                ball.Transform.Position = new Vector3(0, 3, 0);
                // Without damping, height is lost in the bounce and not on the way through the
                // air.
                ball.AddComponent<Body>(b => b.LinearDamping = 0);
                ball.AddComponent<SphereCollider>(c => c.Restitution = restitution);
            });
            var host = new HeadlessHost(world).Boot();
            host.RunSeconds(0.9); // down and hit (about 0.7 s)
            // Tracking starts after the hit, so the drop height of 3 is not mistaken for the peak.
            // The 90 frames, 1.5 s, leave time for the rise.
            float peak = 0f;
            for (int i = 0; i < 90; i++) { host.Step(); peak = MathF.Max(peak, world.Find("ball")!.GetComponent<Body>()!.Position.Y); }
            return peak;
        }
        Assert.True(Peak(0.9f) > 1.5f);
        // A ball that does not bounce rests with its centre at 0.5, its radius, so 0.6 leaves a
        // little room above that.
        Assert.True(Peak(0f) < 0.6f);
    }
}

/// <summary>
/// Which physics world a collider is registered in, and for how long: through switching off and on,
/// and through a move to the persistent scene.
/// </summary>
public class PhysicsSceneTests
{
    /// <summary>
    /// The order in which body and collider are added is varied because the collider then joins
    /// either a body that is already there or one that arrives later; both paths must give one
    /// entry.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Objects_switched_off_and_on_again_and_again_keep_one_entry_per_live_collider(bool colliderFirst)
    {
        // A pooled car: a kinematic body with its collider, and a coin below it with a trigger of its own body.
        var world = new World(new WorldOptions { Seed = 1, Log = new GameLog { Out = null, ErrorOut = null } });
        SceneObject? car = null;
        world.Scenes.Register("Pool", s =>
        {
            s.CreateObject("wall").AddComponent<BoxCollider>();
            car = s.CreateObject("car");
            if (colliderFirst) car.AddComponent<BoxCollider>();
            car.AddComponent<Body>(b => b.IsKinematic = true);
            if (!colliderFirst) car.AddComponent<BoxCollider>();
            var coin = car.AddChild("coin");
            // With a body of its own the coin is not folded into the car's body, so it has its own
            // registration to lose and regain when the parent is switched.
            coin.AddComponent<Body>(b => b.IsKinematic = true);
            coin.AddComponent<SphereCollider>(c => c.IsTrigger = true);
        });
        var host = new HeadlessHost(world).Boot();
        var physics = world.ActiveScene.Physics;
        // Wall, car and coin.
        Assert.Equal(3, physics.Colliders.Count);
        for (int trip = 0; trip < 20; trip++)
        {
            car!.SetActive(false);
            host.Step(1);
            // Switching the car off takes its child along, so just the wall is left. A collider
            // that failed to leave would show here on the first trip.
            Assert.Single(physics.Colliders);
            car.SetActive(true);
            host.Step(1);
        }
        Assert.Equal(3, physics.Colliders.Count);
        // The count alone could hide one collider listed twice while another is missing; the
        // distinct count rules that out.
        Assert.Equal(3, physics.Colliders.Distinct().Count());
    }

    /// <summary>
    /// Scenes keep separate physics worlds, and bodies in different worlds do not meet. Floor and
    /// crate are both made persistent, so they must arrive in the same world for the crate to land.
    /// </summary>
    [Fact]
    public void Bodies_made_persistent_take_their_physics_along_and_outlive_the_scene_that_made_them()
    {
        var world = new World(new WorldOptions { Seed = 1, Log = new GameLog { Out = null, ErrorOut = null } });
        world.Scenes.Register("A", s =>
        {
            var floor = s.CreateObject("floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(20, 1, 20));
            floor.MakePersistent();
            var crate = s.CreateObject("crate");
            crate.Transform.Position = new Vector3(0, 3, 0);
            crate.AddComponent<Body>();
            crate.AddComponent<BoxCollider>();
            crate.MakePersistent();
            s.CreateObject("wall").AddComponent<BoxCollider>();
        });
        world.Scenes.Register("B", s => s.CreateObject("empty"));
        var host = new HeadlessHost(world).Boot();
        // The crate has fallen only about 0.2 m by now, so the scene changes while it is in the
        // air and the landing happens afterwards, on the floor that moved with it.
        host.RunSeconds(0.2);
        world.LoadScene("B");
        host.RunSeconds(3);
        var body = world.Find("crate")!.GetComponent<Body>()!;
        Assert.Equal(0.5f, body.Position.Y, 1);
        // Floor and crate. The wall was not made persistent and went away with scene A, so it may
        // appear neither here nor in the active scene.
        Assert.Equal(2, world.PersistentScene.Physics.Colliders.Count);
        Assert.Empty(world.ActiveScene.Physics.Colliders);
    }

    /// <summary>
    /// The reverse of the test above: the crate alone changes worlds, in the middle of a touch. The
    /// touch spans two worlds from then on, so it must be ended for both sides, including the floor
    /// that did not move.
    /// </summary>
    [Fact]
    public void A_body_made_persistent_mid_contact_ends_its_touch_with_the_ground_it_left()
    {
        var world = new World(new WorldOptions { Seed = 1, Log = new GameLog { Out = null, ErrorOut = null } });
        PhysicsEar? ground = null, crate = null;
        world.Scenes.Register("A", s =>
        {
            var floor = s.CreateObject("floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>(c => c.Size = new Vector3(20, 1, 20));
            ground = floor.AddComponent<PhysicsEar>();
            var o = s.CreateObject("crate");
            o.Transform.Position = new Vector3(0, 0.5f, 0);
            o.AddComponent<Body>();
            o.AddComponent<BoxCollider>();
            crate = o.AddComponent<PhysicsEar>();
        });
        var host = new HeadlessHost(world).Boot();
        host.RunSeconds(1);
        Assert.Equal(1, crate!.Count("contact floor"));
        world.Find("crate")!.MakePersistent();
        host.RunSeconds(0.5);
        Assert.Equal(1, crate.Count("contact-end floor"));
        Assert.Equal(1, ground!.Count("contact-end crate"));
        // The floor stayed behind in the other world: nothing holds the crate up now.
        Assert.True(world.Find("crate")!.GetComponent<Body>()!.Position.Y < 0f);
    }
}
