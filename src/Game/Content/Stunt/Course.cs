using System.Numerics;
using Dustline.Game.Levels;
using Dustline.Game.Vehicles;
using Dustline.Platform.Physics;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>The colours of one course.</summary>
public sealed record CoursePalette(Colour Deck, Colour Edge, Colour Pillar, Colour Ramp, Colour Accent);

/// <summary>
/// Lays a stunt course piece after piece along +Z on decks raised over the desert floor: flats,
/// rollers, kickers, gaps with landings, a quarter-pipe kicker, shuttle bridges on paths, pendulums,
/// a crossing car, coins, checkpoints, slow-motion triggers and the finish. Decks are procedural
/// meshes that are both drawn and collided; a fall from any deck ends in the floor's die trigger.
/// </summary>
public sealed class Course
{
    public const float Floor = 0f;

    readonly SceneObject _root;
    readonly CoursePalette _palette;
    readonly List<Vector3> _path = new();
    Vector3 _cursor;
    int _pieces, _coins, _checkpoints;

    public Course(SceneObject root, CoursePalette palette, float deckHeight = 12f, float width = 8f)
    {
        _root = root;
        _palette = palette;
        Width = width;
        Cursor = new Vector3(0, deckHeight, 0);
        Start = Cursor + new Vector3(0, 0.05f, 6f);
    }



    public float Width { get; }

    // The size of the things a rider times a run past, metres.
    const float BallRadius = 1.1f, BikeHalfLength = 1.2f, BikeHalfWidth = 0.5f;
    /// <summary>Where the next piece begins: the middle of the deck's end. Every place it stood is the course's middle line.</summary>
    public Vector3 Cursor
    {
        get => _cursor;
        private set
        {
            _cursor = value;
            if (_path.Count == 0 || Vector3.DistanceSquared(_path[^1], value) > 1e-4f) _path.Add(value);
        }
    }

    /// <summary>
    /// The middle of the course from the start to the end wall, as a line a computer rider can
    /// ride; a level adds the stretches where it must be ridden slower (<see cref="RaceLine.Limit"/>),
    /// measured in metres from where the bike stands at the start.
    /// </summary>
    public RaceLine Line()
    {
        var points = new List<Vector3>(_path.Count + 1) { Start };
        foreach (var p in _path) if (p.Z > Start.Z + 0.5f) points.Add(p);
        var line = new RaceLine(points, Width, checkpoints: 1, spacing: 1f, closed: false);
        // The course runs straight along +Z: a place's distance along the line is its z past the start.
        foreach (var (from, to, speed) in _limits) line.Limit(from - Start.Z, to - Start.Z, speed);
        return line;
    }

    readonly List<(float From, float To, float Speed)> _limits = new();

    /// <summary>What the course asks of a rider along it (wheelies, flips), for the autopilot.</summary>
    public StuntMoves Moves { get; } = new();

    /// <summary>Asks the autopilot to ride from <paramref name="from"/> to <paramref name="to"/> metres past the cursor at no more than <paramref name="speed"/>.</summary>
    public Course Slow(float from, float to, float speed)
    {
        _limits.Add((Cursor.Z + from, Cursor.Z + to, speed));
        return this;
    }

    /// <summary>
    /// A drop whose landing starts right under the ledge and curves down like the flight of a bike
    /// leaving it at <paramref name="matchSpeed"/>: a slower bike, nose first as it tips off, meets it
    /// within a few metres and rolls down; a much faster one flies past its foot and the short bottom
    /// into the climb back up. With <paramref name="crestRadius"/> the climb's top rounds over into the level
    /// deck on that radius (<paramref name="climbLength"/> then only sets the climb's slope); without, it ends bare.
    /// </summary>
    public Course RollDrop(float drop, float bottom, float climbLength, float matchSpeed, bool rails = false, float crestRadius = 0f)
    {
        var lip = Cursor;
        for (int i = 1; i <= 3; i++)
            Models.Part(_root, "DropWarning" + _pieces++, Mesh.Box, lip + new Vector3(0, 0.02f, -10f * i), new(Width, 0.03f, 1.2f), Colour.FromHex(0xD9473B));
        const float Under = 0.1f, Round = 0.6f;
        float k = 4.9f / (matchSpeed * matchSpeed);
        float reach = MathF.Sqrt((drop - Round - Under) / k);
        var path = new List<Vector3>();
        for (int i = 0; i <= 12; i++)
        {
            float x = 0.05f + reach * i / 12f;
            path.Add(lip + new Vector3(0, -Under - k * x * x, x));
        }
        float endAngle = MathF.Atan(2f * k * reach) * 180f / MathF.PI;
        TrackMeshes.Join(path, TrackMeshes.Arc(path[^1], -endAngle, 0, Round / (1f - MathF.Cos(endAngle * MathF.PI / 180f)), 8));
        Deck("Landing", path, _palette.Ramp);
        if (rails) SlopeRails(path);
        Pillars(path[0], path[^1]);
        Cursor = new Vector3(lip.X, lip.Y - drop, path[^1].Z);
        // The climb's foot is rounded: a bike coming down fast would be stopped dead by a bare kink.
        const float FootRadius = 8f;
        float climbAngle = MathF.Atan2(drop, climbLength);
        float fillet = FootRadius * MathF.Tan(climbAngle / 2f);
        // The short bottom between the two slopes is part of the dip: in the slopes' colour, not the
        // decks' (a band of the darker deck colour read as a shadow across the ramp).
        Flat(bottom - fillet, colour: _palette.Ramp);
        var a = Cursor; var b = a + new Vector3(0, drop, climbLength + fillet);
        var climb = TrackMeshes.Arc(a, 0, climbAngle * 180f / MathF.PI, FootRadius, 6);
        if (crestRadius > 0f)
        {
            // A top rounded wide enough that a bike climbing out fast stays on its wheels instead of being thrown off a kink.
            float bend = 1f - MathF.Cos(climbAngle), straight = drop - (FootRadius + crestRadius) * bend;
            var crestFrom = climb[^1] + new Vector3(0, straight, straight / MathF.Tan(climbAngle));
            TrackMeshes.Join(climb, TrackMeshes.Line(climb[^1], crestFrom, 3));
            TrackMeshes.Join(climb, TrackMeshes.Arc(crestFrom, climbAngle * 180f / MathF.PI, 0, crestRadius, 12));
            b = climb[^1] = new Vector3(a.X, a.Y + drop, climb[^1].Z);
        }
        else TrackMeshes.Join(climb, TrackMeshes.Line(climb[^1], b, 6));
        Deck("Climb", climb, _palette.Ramp);
        if (rails) SlopeRails(climb);
        Pillars(a, b);
        Cursor = b;
        return this;
    }

    /// <summary>
    /// Rails that follow a sloping deck: a bike that comes down the landing or up the climb turned
    /// across it meets a rail instead of riding off the side.
    /// </summary>
    void SlopeRails(List<Vector3> path)
    {
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            var shift = new Vector3(side * (Width / 2 + 0.15f), 0.7f, 0);
            var top = path.Select(p => p + shift).ToList();
            Solid(_root, "SlopeRail" + _pieces++, TrackMeshes.Sweep(top, 0.3f, 0.7f), _palette.Edge);
        }
    }

    /// <summary>
    /// A log across the deck <paramref name="ahead"/> metres on, <paramref name="height"/> high: a front
    /// wheel that runs into it throws the rider; one lifted over it in a wheelie carries on, and the
    /// rear wheel rolls over. The autopilot holds a wheelie from a little before it to just past it.
    /// A <paramref name="round"/> log is as round to the wheels as it looks, so the rear wheel climbs it
    /// instead of meeting a square face, and a rider up on the rear wheel soaks up that climb
    /// (<see cref="GroundSurface.RollOver"/>) instead of being kicked over the bars by it.
    /// </summary>
    public Course Log(float ahead, float height = 0.42f, bool round = false)
    {
        var at = Cursor + new Vector3(0, height / 2, ahead);
        var log = Models.Part(_root, "Log" + _pieces++, Mesh.Cylinder, at, new(height, Width + 0.4f, height), Colour.FromHex(0x6B4423), new(0, 0, 90));
        if (round)
        {
            log.AddComponent<CylinderCollider>(c => { c.Radius = 0.5f; c.Height = 1f; });
            log.AddComponent<GroundSurface>(g => g.RollOver = true);
        }
        else log.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 1f, 1f));
        Models.Part(_root, "LogMark" + _pieces++, Mesh.Box, Cursor + new Vector3(0, 0.02f, ahead - 6f), new(Width, 0.03f, 0.5f), _palette.Edge);
        Moves.Wheelie(at.Z - 9f, at.Z + 1.5f);
        return this;
    }

    /// <summary>
    /// A bar across the flight of a jump, at a world place: the head of an upright rider meets it,
    /// a bike upside down in a flip passes under. The autopilot flips jumps taken off from
    /// <paramref name="takeOffFromZ"/> on, leaning <paramref name="lean"/> from <paramref name="leanAfter"/> seconds into the flight.
    /// </summary>
    public Course FlipBar(Vector3 at, float takeOffFromZ, float lean = -1f, float thick = 0.5f, float leanAfter = 0.1f, float deep = 0.5f)
    {
        var bar = Models.Part(_root, "FlipBar" + _pieces++, Mesh.Box, at, new(Width + 2f, thick, deep), _palette.Accent);
        bar.AddComponent<BoxCollider>();
        Models.Part(_root, "FlipBarPostL" + _pieces++, Mesh.Box, new Vector3(-Width / 2 - 1.2f, at.Y / 2, at.Z), new(0.4f, at.Y, 0.4f), _palette.Pillar);
        Models.Part(_root, "FlipBarPostR" + _pieces++, Mesh.Box, new Vector3(Width / 2 + 1.2f, at.Y / 2, at.Z), new(0.4f, at.Y, 0.4f), _palette.Pillar);
        Moves.Flip(takeOffFromZ, at.Z, lean, leanAfter);
        return this;
    }
    /// <summary>
    /// The flip jump: a 22 degree kicker, a bar low over the first part of the flight and a landing
    /// far enough on that only a flight fast enough to meet the bar reaches it. Every upright
    /// flight that reaches the landing passes the bar at the rider's height, so an upright rider
    /// meets it at any speed; a bike already half over in a back flip passes under it (its rider
    /// hangs below the bike). Found by riding the line at every speed from 14 to 27 m/s: an upright
    /// rider's head passes the bar 17.6-18.1 m up at 22-24 m/s, the top of a flipping bike 16.7-17.4 m.
    /// Flat out from a run of about 75 m the bike takes off at about 24 m/s; much faster than 25
    /// the flipping bike meets the bar too.
    /// </summary>
    public Course FlipJump()
    {
        SlowMotion(ramp: true).Kicker(FlipKicker, 14f);
        var lip = Cursor;
        FlipBar(lip + new Vector3(0f, FlipBarFoot + FlipBarThick / 2, FlipBarAhead), takeOffFromZ: lip.Z - 3f, lean: -1f, thick: FlipBarThick, leanAfter: 0f, deep: 1.2f);
        return Gap(31f, resumeHeight: lip.Y - 5f).Landing(FlipKicker, 5f);
    }

    const float FlipKicker = 22f, FlipBarAhead = 12.2f, FlipBarFoot = 4.48f, FlipBarThick = 1.0f;

    /// <summary>Where the bike stands at the start, facing +Z.</summary>
    public Vector3 Start { get; }
    public SceneObject Root => _root;

    // ---- decks ----

    /// <summary>A level run with low side rails.</summary>
    public Course Flat(float length, bool rails = true, Colour? colour = null)
    {
        var a = Cursor; var b = a + new Vector3(0, 0, length);
        Deck("Flat", TrackMeshes.Line(a, b, Math.Max(1, (int)(length / 10))), colour ?? _palette.Deck);
        if (rails) Rails(a, b);
        Pillars(a, b);
        Cursor = b;
        return this;
    }

    /// <summary>Gentle humps, <paramref name="height"/> high, <paramref name="count"/> of them.</summary>
    public Course Rollers(float length, int count, float height)
    {
        var a = Cursor;
        var path = new List<Vector3>();
        int seg = count * 10;
        for (int i = 0; i <= seg; i++)
        {
            float k = i / (float)seg;
            float y = (1f - MathF.Cos(k * count * MathF.Tau)) * 0.5f * height;
            path.Add(a + new Vector3(0, y, k * length));
        }
        Deck("Rollers", path, _palette.Deck);
        Rails(a, a + new Vector3(0, 0, length));
        Pillars(a, a + new Vector3(0, 0, length));
        Cursor = a + new Vector3(0, 0, length);
        return this;
    }

    /// <summary>
    /// A kicker: the deck curves up to <paramref name="angle"/> degrees over a radius and ends in a lip.
    /// The cursor is left at the lip.
    /// </summary>
    public Course Kicker(float angle, float radius = 10f)
    {
        var path = TrackMeshes.Arc(Cursor, 0, angle, radius, 10);
        Deck("Kicker", path, _palette.Ramp, floor: null, thickness: 0.6f);
        Pillars(Cursor, path[^1]);
        Cursor = path[^1];
        return this;
    }

    /// <summary>
    /// A quarter-pipe kicker: a tight transition that throws the bike steeply up, as the top of a
    /// quarter pipe does, but cut at <paramref name="angle"/> so the flight carries on forwards.
    /// </summary>
    public Course QuarterPipe(float angle = 55f, float radius = 7f)
    {
        var path = TrackMeshes.Arc(Cursor, 0, angle, radius, 16);
        Deck("QuarterPipe", path, _palette.Accent, thickness: 0.8f);
        // The curved wall stands on a block down to the deck below it.
        Pillars(Cursor, path[^1]);
        Cursor = path[^1];
        return this;
    }

    /// <summary>
    /// Open air: the course resumes <paramref name="length"/> further on and <paramref name="drop"/>
    /// lower (negative climbs). A die trigger fills the drop.
    /// </summary>
    public Course Gap(float length, float drop = 0f, float resumeHeight = float.NaN)
    {
        var a = Cursor;
        float y = float.IsNaN(resumeHeight) ? a.Y - drop : resumeHeight;
        var b = new Vector3(a.X, y, a.Z + length);
        DieTrigger(new Vector3(a.X, (Floor + MathF.Min(a.Y, y)) * 0.5f, (a.Z + b.Z) * 0.5f), new Vector3(Width * 3, MathF.Max(2f, MathF.Min(a.Y, y) - 3f), length));
        Cursor = b;
        return this;
    }

    /// <summary>
    /// A whole jump: a kicker of <paramref name="angle"/> (a quarter pipe when <paramref name="pipe"/>),
    /// a gap of <paramref name="gap"/> over a die trigger, and a landing whose foot lies <paramref name="drop"/>
    /// below the lip (its top as high again, or <paramref name="landingHeight"/>); optionally a slow-motion trigger before the kicker and a coin over the gap.
    /// </summary>
    public Course Jump(float angle, float gap, float drop, bool slowMotion = false, bool coin = false, bool pipe = false,
        float radius = 10f, float landingAngle = float.NaN, bool rampTrigger = true, float landingHeight = float.NaN)
    {
        if (slowMotion) SlowMotion(rampTrigger);
        if (pipe) QuarterPipe(angle, radius); else Kicker(angle, radius);
        var lip = Cursor;
        if (coin) Coin(lip + new Vector3(0, 2.5f + angle * 0.06f, gap * 0.45f));
        return Gap(gap, resumeHeight: lip.Y - drop).Landing(float.IsNaN(landingAngle) ? MathF.Min(angle, 28f) : landingAngle, float.IsNaN(landingHeight) ? drop : landingHeight);
    }

    /// <summary>A landing that meets a falling bike: it drops from <paramref name="height"/> above the cursor down to it at <paramref name="angle"/>.</summary>
    public Course Landing(float angle, float height)
    {
        var top = Cursor + new Vector3(0, height, 0);
        float run = height / MathF.Tan(angle * MathF.PI / 180f);
        var path = TrackMeshes.Line(top, top + new Vector3(0, -height * 0.8f, run * 0.8f), 4);
        // Round off the bottom into the level deck.
        TrackMeshes.Join(path, TrackMeshes.Arc(path[^1], -angle, 0, height * 0.2f / (1f - MathF.Cos(angle * MathF.PI / 180f)), 8));
        Deck("Landing", path, _palette.Ramp);
        Pillars(top, path[^1]);
        Cursor = new Vector3(Cursor.X, path[^1].Y, path[^1].Z);
        return this;
    }

    /// <summary>
    /// A gap bridged by a deck that slides in from the side on its path, waits in line with the
    /// course, and slides away again: arrive while it is there. A die trigger fills the gap.
    /// </summary>
    public Course ShuttleBridge(float gap, float travel, float speed, float wait, bool startInLine = true)
    {
        var a = Cursor;
        var inLine = a + new Vector3(0, -0.4f, gap / 2);
        var aside = inLine + new Vector3(travel, 0, 0);
        var path = _root.AddChild("BridgePath" + _pieces);
        var wp = path.AddComponent<WaypointPath>();
        path.AddChild("InLine").Transform.Position = inLine;
        path.AddChild("Aside").Transform.Position = aside;
        if (!startInLine) path.Transform.GetChild(1).SetSiblingIndex(0);
        var mover = _root.AddChild("Shuttle" + _pieces);
        mover.Transform.Position = startInLine ? inLine : aside;
        var walk = mover.AddComponent<StepMover>(m => { m.Waypoints = wp; m.IsLoop = true; m.MoveSpeed = speed; m.WaitAtPoint = wait; });
        // Passable while the deck lies under both wheels.
        float onDeck = Width / 2 - BikeHalfWidth - 0.4f;
        Moves.Mover(a.Z - BikeHalfLength, a.Z + gap + BikeHalfLength, (t, x) => MathF.Abs(walk.PositionAfter(t).X - x) < onDeck);
        // The mover turns to face where it goes; the deck it carries stays square to the course.
        var deck = mover.AddChild("ShuttleDeck");
        deck.AddComponent<KeepLevel>();
        deck.AddComponent<Body>(b => b.IsKinematic = true);
        deck.AddComponent<BoxCollider>(c => { c.Size = new Vector3(Width, 0.8f, gap - 0.1f); c.Friction = CourseColliders.DeckFriction; });
        Models.Part(deck, "Slab", Mesh.Box, Vector3.Zero, new(Width, 0.8f, gap - 0.1f), _palette.Accent);
        Models.Part(deck, "StripeL", Mesh.Box, new(-Width / 2 + 0.4f, 0.41f, 0), new(0.3f, 0.02f, gap - 0.3f), _palette.Edge);
        Models.Part(deck, "StripeR", Mesh.Box, new(Width / 2 - 0.4f, 0.41f, 0), new(0.3f, 0.02f, gap - 0.3f), _palette.Edge);
        Gap(gap);
        _pieces++;
        return this;
    }

    /// <summary>
    /// A wrecking ball on a chain from a gantry, swinging across the deck <paramref name="ahead"/> metres on.
    /// <paramref name="across"/> hangs it off the middle (right positive), so one end of its swing lies on
    /// the line and the ball lingers there; <paramref name="phase"/> starts it that many seconds into its swing.
    /// </summary>
    public Course Pendulum(float ahead, float angle = 60f, float speed = 1.6f, float chain = 8f, float radius = BallRadius, float across = 0f, float phase = 0f)
    {
        var at = Cursor + new Vector3(0, 0, ahead);
        var gantry = _root.AddChild("Gantry" + _pieces++);
        float post = Width / 2 + 1 + MathF.Abs(across);
        Models.Part(gantry, "PostL", Mesh.Box, at + new Vector3(-post, chain / 2 + 1, 0), new(0.6f, chain + 2, 0.6f), _palette.Pillar);
        Models.Part(gantry, "PostR", Mesh.Box, at + new Vector3(post, chain / 2 + 1, 0), new(0.6f, chain + 2, 0.6f), _palette.Pillar);
        Models.Part(gantry, "Beam", Mesh.Box, at + new Vector3(0, chain + 2, 0), new(2 * post + 1, 0.6f, 0.6f), _palette.Pillar);
        var pivot = _root.AddChild("Pendulum" + _pieces);
        pivot.Transform.Position = at + new Vector3(across, chain + 2, 0);
        var swing = pivot.AddComponent<Levels.Pendulum>(p => { p.Angle = angle; p.Speed = speed; p.StartTime = phase; });
        // In the way while the ball hangs low over the rider's line (the rider's head stands about 2 m up).
        var root = _root.Transform;
        float reach = radius + BikeHalfWidth + 0.7f, foot = at.Y + 2.2f;
        Moves.Mover(at.Z - radius - BikeHalfLength, at.Z + radius + BikeHalfLength, (t, x) =>
        {
            var ball = pivot.Transform.Position + Vector3.Transform(new Vector3(0, -chain, 0), root.Rotation * swing.LocalRotationAfter(t));
            return MathF.Abs(ball.X - x) > reach || ball.Y - radius > foot;
        });
        pivot.AddComponent<Body>(b => b.IsKinematic = true);
        Models.Part(pivot, "Chain", Mesh.Box, new(0, -chain / 2, 0), new(0.15f, chain, 0.15f), Colour.FromHex(0x555A60));
        var ball = Models.Part(pivot, "Ball", Mesh.Sphere, new(0, -chain, 0), new(radius * 2f, radius * 2f, radius * 2f), Colour.FromHex(0x2B2F36));
        ball.AddComponent<SphereCollider>(c => c.Radius = 0.5f); // the ball's radius at its scale
        return this;
    }

    /// <summary>
    /// A crossing: a road runs across the deck <paramref name="ahead"/> metres on; a car waits off to
    /// the side and sets off when the rider passes the trigger <paramref name="warning"/> metres before it.
    /// </summary>
    public Course CrossingCar(float ahead, float warning, float speed, Colour paint)
    {
        var at = Cursor + new Vector3(0, 0, ahead);
        var road = _root.AddChild("CrossRoad" + _pieces++);
        var roadMesh = TrackMeshes.Sweep(TrackMeshes.Line(at + new Vector3(-60, 0, 0), at + new Vector3(60, 0, 0), 6), 7f, 0.8f, side: new Vector3(0, 0, -1));
        Solid(road, "Road", roadMesh, Colour.FromHex(0x3A3D44));
        var car = _root.AddChild("Car");
        car.Transform.Position = at + new Vector3(-40, 0.05f, 0);
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), MathF.PI / 2f);
        var drive = car.AddComponent<ConstantMotion>(m => { m.Movement = new Vector3(0, 0, speed); m.Enabled = false; });
        // Once it has set off it comes on at its speed; before that it waits for the rider.
        Moves.Mover(at.Z - 0.95f - BikeHalfLength - 0.5f, at.Z + 0.95f + BikeHalfLength + 0.5f, (t, x) =>
            !drive.Enabled || MathF.Abs(car.Transform.Position.X + Vector3.Transform(drive.Movement, car.Transform.Rotation).X * t - x) > 2.1f + BikeHalfWidth + 1.2f);
        car.AddComponent<Body>(b => b.IsKinematic = true);
        var body = Models.Part(car, "Body", Mesh.Box, new(0, 0.8f, 0), new(1.9f, 0.9f, 4.2f), paint);
        body.AddComponent<BoxCollider>();
        Models.Part(car, "Cabin", Mesh.Box, new(0, 1.5f, -0.3f), new(1.7f, 0.6f, 2.2f), Colour.FromHex(0x9FC4E0));
        for (int i = 0; i < 4; i++)
            Models.Part(car, "Wheel" + i, Mesh.Cylinder, new(i < 2 ? -0.95f : 0.95f, 0.38f, i % 2 == 0 ? 1.3f : -1.3f), new(0.76f, 0.25f, 0.76f), Colour.FromHex(0x1A1A1A), new(0, 0, 90));
        Trigger(CourseTags.ActivateCar, Cursor + new Vector3(0, 2, ahead - warning), new Vector3(Width, 4, 2)).GetComponent<CourseTrigger>()!.Car = car;
        return this;
    }

    // ---- things on the course ----

    /// <summary>A row of coins from the cursor forwards, floating <paramref name="lift"/> over the deck.</summary>
    public Course Coins(int count, float spacing = 4f, float lift = 0f, float startAhead = 4f)
    {
        for (int i = 0; i < count; i++)
            Coin(Cursor + new Vector3(0, 1.1f + lift, startAhead + i * spacing));
        return this;
    }

    /// <summary>A coin at a place of the course (in the air over a gap, on a kicker's line).</summary>
    public Course Coin(Vector3 at)
    {
        PlaceCoin(_root, "Coin" + _coins++, at);
        return this;
    }

    /// <summary>A spinning coin worth 5 "Coins" to the collector, at a world position.</summary>
    public static SceneObject PlaceCoin(SceneObject parent, string name, Vector3 at)
    {
        var coin = parent.AddChild(name);
        coin.Tag = CourseTags.Coin;
        coin.Transform.Position = at;
        coin.AddComponent<Models.Spinner>(s => s.DegreesPerSecond = 140);
        coin.AddComponent<SphereCollider>(c => { c.Radius = 0.9f; c.IsTrigger = true; });
        var face = Models.Part(coin, "Face", Mesh.Cylinder, Vector3.Zero, new(0.8f, 0.12f, 0.8f), Colour.FromHex(0xFFD24A), new(90, 0, 0));
        face.GetComponent<MeshRenderer>()!.Material.Emission = Colour.FromHex(0x5A4200);
        return coin;
    }

    /// <summary>A checkpoint arch at the cursor: its flag is taken when passed, and a crash then puts the bike back here.</summary>
    public Course Checkpoint()
    {
        var at = Cursor + new Vector3(0, 0, 2f);
        var arch = _root.AddChild("Checkpoint" + ++_checkpoints);
        Arch(arch, at, Colour.FromHex(0x3B82C4));
        var flag = arch.AddChild("CheckPointFlag");
        flag.Tag = CourseTags.CheckPoint;
        flag.Transform.Position = at + new Vector3(0, 0.05f, 0);
        flag.AddComponent<BoxCollider>(c => { c.Size = new Vector3(Width, 4, 1.5f); c.Center = new Vector3(0, 2, 0); c.IsTrigger = true; });
        var banner = Models.Part(flag, "Banner", Mesh.Box, new(0, 5.2f, 0), new(Width, 0.9f, 0.15f), Colour.FromHex(0x46C46A));
        banner.GetComponent<MeshRenderer>()!.Material.Emission = Colour.FromHex(0x0F3A18);
        Trigger(CourseTags.CheckPointImage, at + new Vector3(0, 2, 0), new Vector3(Width, 4, 1.5f));
        return this;
    }

    /// <summary>A slow-motion trigger at the cursor: the orbit view for a big jump.</summary>
    public Course SlowMotion(bool ramp = true, float back = 2f)
    {
        Trigger(ramp ? CourseTags.CameraChangerRamp : CourseTags.CameraChanger, Cursor + new Vector3(0, 2f, -back), new Vector3(Width, 4, 1.5f));
        return this;
    }

    /// <summary>The finish arch and its trigger at the cursor, with a last stretch of deck past it.</summary>
    public Course Finish()
    {
        var at = Cursor + new Vector3(0, 0, 10f);
        Flat(40f);
        var arch = _root.AddChild("FinishLine");
        Arch(arch, at, Colour.FromHex(0xF5F1E8));
        for (int i = 0; i < 8; i++)
            Models.Part(arch, "Check" + i, Mesh.Box, at + new Vector3(-Width / 2 + Width / 16 + i * Width / 8, 5.2f, 0), new(Width / 8, 0.9f, 0.16f), i % 2 == 0 ? Colour.FromHex(0x111111) : Colour.White);
        var finish = _root.AddChild("Finish");
        finish.Transform.Position = at + new Vector3(0, 2, 0);
        finish.AddComponent<BoxCollider>(c => { c.Size = new Vector3(Width, 4, 2); c.IsTrigger = true; });
        finish.AddComponent<StuntFinish>();
        // A wall at the very end keeps a fast bike on the deck while the panel shows.
        var wall = Models.Part(_root, "EndWall", Mesh.Box, Cursor + new Vector3(0, 1.5f, 0.5f), new(Width + 1, 3f, 1f), _palette.Edge);
        wall.AddComponent<BoxCollider>();
        LayRails();
        FloorTrigger();
        return this;
    }

    /// <summary>One die trigger under the whole course: whoever drops off any deck fails.</summary>
    void FloorTrigger()
    {
        float length = Cursor.Z + 80f;
        DieTrigger(new Vector3(0, 2.5f, length / 2 - 40f), new Vector3(200f, 4f, length + 40f), "DieTrigger Floor");
    }

    // ---- pieces ----

    SceneObject Deck(string kind, List<Vector3> path, Colour colour, float? floor = null, float thickness = 0.8f)
    {
        var o = _root.AddChild(kind + _pieces++);
        var mesh = TrackMeshes.Sweep(path, Width, thickness, floor);
        Solid(o, "Surface", mesh, colour);
        return o;
    }

    /// <summary>A mesh that is drawn and collided: the renderer and the static collider share it.</summary>
    public static SceneObject Solid(SceneObject parent, string name, Mesh mesh, Colour colour, string texture = "dirt")
    {
        var o = parent.AddChild(name);
        o.AddComponent<MeshRenderer>(m => { m.Mesh = mesh; m.Material = new Material(colour) { Name = name, Texture = texture, TextureScale = new Vector2(2f, 2f) }; });
        CourseColliders.Mesh(o, mesh);
        return o;
    }

    // Rails of flats laid end to end run on as one piece: a bike riding along a rail would stop dead
    // against the square end of the next one.
    Vector3? _railFrom;
    Vector3 _railTo;
    int _railNumber;

    void Rails(Vector3 a, Vector3 b)
    {
        int number = _pieces;
        _pieces += 2;
        if (_railFrom != null && Vector3.DistanceSquared(_railTo, a) < 1e-4f) { _railTo = b; return; }
        LayRails();
        (_railFrom, _railTo, _railNumber) = (a, b, number);
    }

    void LayRails()
    {
        if (_railFrom is not { } a) return;
        var b = _railTo;
        float length = b.Z - a.Z;
        var mid = (a + b) * 0.5f;
        int number = _railNumber;
        foreach (float side in stackalloc float[] { -1f, 1f })
        {
            var rail = Models.Part(_root, "Rail" + number++, Mesh.Box, mid + new Vector3(side * (Width / 2 + 0.15f), 0.35f, 0), new(0.3f, 0.7f, length), _palette.Edge);
            rail.AddComponent<BoxCollider>();
        }
        _railFrom = null;
    }

    void Pillars(Vector3 a, Vector3 b)
    {
        float length = MathF.Abs(b.Z - a.Z);
        int count = Math.Max(1, (int)(length / 16f));
        for (int i = 0; i < count; i++)
        {
            float k = (i + 0.5f) / count;
            var p = Vector3.Lerp(a, b, k);
            float top = MathF.Min(a.Y, b.Y) - 0.8f;
            if (top <= Floor + 0.5f) continue;
            Models.Part(_root, "Pillar" + _pieces++, Mesh.Box, new(p.X, top / 2, p.Z), new(2.2f, top, 2.2f), _palette.Pillar);
        }
    }

    void Arch(SceneObject parent, Vector3 at, Colour posts)
    {
        Models.Part(parent, "PostL", Mesh.Box, at + new Vector3(-Width / 2 - 0.4f, 2.9f, 0), new(0.5f, 5.8f, 0.5f), posts);
        Models.Part(parent, "PostR", Mesh.Box, at + new Vector3(Width / 2 + 0.4f, 2.9f, 0), new(0.5f, 5.8f, 0.5f), posts);
    }

    SceneObject Trigger(string name, Vector3 centre, Vector3 size)
    {
        var t = _root.AddChild(name);
        t.Transform.Position = centre;
        t.AddComponent<BoxCollider>(c => { c.Size = size; c.IsTrigger = true; });
        t.AddComponent<CourseTrigger>();
        return t;
    }

    void DieTrigger(Vector3 centre, Vector3 size, string name = CourseTags.DieTrigger) => Trigger(name, centre, size);
}

/// <summary>Holds its object's world rotation at what it was built with, whatever its parent turns to.</summary>
public sealed class KeepLevel : Component
{
    Quaternion _rotation;

    protected override void OnCreated() => _rotation = Transform.Rotation;
    protected override void OnFirstFrame() => Transform.Rotation = _rotation;
    protected override void OnFrame() => Transform.Rotation = _rotation;
}
