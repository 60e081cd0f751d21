/*
 * Builds the player's highway vehicles from a table of rows, together with the crash and near-miss
 * effects they use. Templates wraps Build in a template for each row and gives them one
 * HighwayEffects to share. Build makes the visible mesh first, because the bike branch or CarBody
 * settles the box size from which the beam, smoke, magnet, flame and collider are then placed. Its
 * last step hands the flame, magnet, rider and effect templates to CarControls, along with the
 * row's speeds. When a bike's ragdoll template is built, its limbs carry LooseLimb, which moves
 * them frame by frame without the physics bodies used by the vehicles.
 */
using System.Numerics;
using Dustline.Game.Highway;
using Dustline.Platform.Audio;
using Dustline.Platform.Physics;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Highway;

/// <summary>One vehicle of the highway and the garage: its look, its handling and its price.</summary>
public sealed record VehicleLook(string Template, string Name, int Price, int HighSpeed, float MoveSpeed, Colour Body, Colour Trim, string Shape);

/// <summary>
/// The player's vehicles, in garage order ("selectedCar"). Car 0, the motorcycle, is always owned.
/// Every vehicle is modelled facing +x; its "car mesh" is turned to face down the road (-x).
/// </summary>
public static class HighwayVehicles
{
    /// <summary>
    /// A row's position is its garage index, so inserting or reordering rows changes which car a
    /// stored index means. The last column picks the model: "bike" is handled in Build, the rest in
    /// CarBody, where an unlisted shape falls through to the wedge.
    /// </summary>
    public static readonly VehicleLook[] All =
    {
        new("motorcycle", "Motorcycle", 0, 15, 1.7f, Colour.FromHex(0xE0521B), Colour.FromHex(0xF2A516), "bike"),
        new("buggy", "Dune Buggy", 1500, 16, 1.6f, Colour.FromHex(0x3FA34D), Colour.FromHex(0x1B1B1B), "buggy"),
        new("pickup", "Desert Pickup", 3500, 17, 1.5f, Colour.FromHex(0x3B82C4), Colour.FromHex(0xE8EEF5), "pickup"),
        new("muscle", "Mesa Muscle", 6000, 19, 1.6f, Colour.FromHex(0xC62828), Colour.FromHex(0x111418), "muscle"),
        new("sports", "Sidewinder GT", 10000, 21, 1.8f, Colour.FromHex(0xF2C230), Colour.FromHex(0x1B1B1B), "sports"),
        new("supercar", "Nightjar X", 16000, 24, 1.9f, Colour.FromHex(0x6A3FB5), Colour.FromHex(0x8BE3FF), "super"),
    };

    /// <summary>Values every vehicle shares; the rest comes from its row.</summary>
    public const int BoostSpeed = 8;
    public const float BoostLength = 3f;
    public const float MoveRange = 7.2f;
    public const float NearMissDistance = 3.5f;
    public const float MagnetTime = 8f;

    /// <summary>The night beam's width at its far end and its length, metres.</summary>
    public const float BikeBeamWidth = 14f, BikeBeamLength = 40f, CarBeamWidth = 30f, CarBeamLength = 44f;

    /// <summary>The player's vehicles; at night each throws its headlights' beam on the road ahead.</summary>
    public static Template[] Templates(bool night = false)
    {
        // One instance for the whole list, so the vehicles refer to the same Sparks and NearMiss
        // templates; ragdolls are made per bike because they depend on the suit colour.
        var effects = new HighwayEffects();
        var list = new Template[All.Length];
        for (int i = 0; i < All.Length; i++)
        {
            // The row is copied to a local inside the loop because the lambda keeps variables, not
            // values. With All[i] inside it, a build run after the loop would see i = 6, one past
            // the last row.
            var look = All[i];
            list[i] = new Template(look.Template, root => Build(root, look, effects, night));
        }
        return list;
    }

    /// <summary>
    /// Two frames are in use here. Under "car mesh" the front is +x; directly under root it is -x,
    /// so the smoke and flame, which are root's children, blow towards +x to trail behind.
    /// </summary>
    static void Build(SceneObject root, VehicleLook look, HighwayEffects fx, bool night)
    {
        bool bike = look.Shape == "bike";
        var mesh = root.AddChild("car mesh");
        // The half-turn maps (x, y, z) to (-x, y, -z): the Sidewinder's headlights at x = 2.2 in
        // the mesh end up at -2.2 under root, opposite its boost flame at +2.2.
        mesh.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        SceneObject? rider = null;
        // Length, height and width along x, y and z. Both branches must set it before anything
        // below is placed.
        Vector3 size;
        if (bike)
        {
            var b = Models.Bike(mesh, "bike body", look.Body, look.Trim, withRider: false);
            // The bike's own wheels give way to spinning ones.
            b.Child("RearWheel")?.SetActive(false);
            b.Child("FrontWheel")?.SetActive(false);
            // The centre height 0.36 is half the 0.72 diameter, so the tyre just touches y = 0.
            // Change the two together.
            Wheel(mesh, "wheel rear", new Vector3(-0.75f, 0.36f, 0), 0.72f, 0.22f, false);
            Wheel(mesh, "wheel front", new Vector3(0.8f, 0.36f, 0), 0.72f, 0.22f, true);
            // The body is made without a rider and one is added here so that its reference is at
            // hand: the torso is recoloured through it, and CarControls receives it as MotorRider.
            rider = Models.Rider(b, look.Trim);
            // The rider must have a child called "Torso". The ! only quiets the compiler, so
            // renaming that part would pass a null on to ChangeTextures.
            var suit = rider.Child("Torso")!;
            // The motorcycle wears the colours of the bike chosen on the bike screen.
            var painted = new List<SceneObject>();
            // Unlike the torso, a part that is not found is simply left out, so the list can hold
            // fewer than two objects.
            foreach (var part in new[] { "Tank", "RearFender" })
                if (b.Child(part) is { } o) painted.Add(o);
            // The two arrays run in step: index i in both is bike i of the catalogue, so they must
            // keep the same length and order.
            var playerMats = new Material[BikeCatalogue.Count];
            var bikeMats = new Material[BikeCatalogue.Count];
            for (int i = 0; i < BikeCatalogue.Count; i++) { playerMats[i] = BikeCatalogue.RiderMaterial(i); bikeMats[i] = BikeCatalogue.BikeMaterial(i); }
            root.AddComponent<ChangeTextures>(c => { c.Player = suit; c.Bike = painted.ToArray(); c.Playermat = playerMats; c.Bikemat = bikeMats; });
            size = new Vector3(2.1f, 1.8f, 0.9f);
        }
        else
        {
            size = CarBody(mesh, look);
        }

        if (night)
        {
            // The headlights' soft cone on the road ahead (the car mesh faces +X): brightest a few
            // lengths ahead, fading out down the road. A bike's one lamp lights its lane; a car's two
            // spread over the lanes beside it too.
            var (beamWidth, beamLength) = bike ? (BikeBeamWidth, BikeBeamLength) : (CarBeamWidth, CarBeamLength);
            // The beam hangs on the mesh, where +x is forward, and starts 0.2 inside the nose: x =
            // 2.2 for the pickup (4.8 / 2 - 0.2), 0.85 for the bike. The height of 0.04 keeps it
            // just clear of the road surface.
            Models.LightThrow(mesh, "headlight beam", new Vector3(size.X / 2 - 0.2f, 0.04f, 0), beamWidth, beamLength, Colour.FromHex(0xFFE7A8), 0.6f, 90f);
        }

        var smoke = root.AddChild("smoke");
        for (int i = 0; i < 2; i++)
        {
            var puff = smoke.AddChild("smoke " + i);
            // The pair sits at z = 0.3 and z = -0.3, the second 0.2 further back, at four fifths
            // of the height: y = 1.52 on the pickup.
            puff.Transform.LocalPosition = new Vector3(0.2f * i, size.Y * 0.8f, 0.3f - 0.6f * i);
            puff.AddComponent<Particles>(p =>
            {
                // Rate times Lifetime is about 19, within the 30 of MaxParticles; keep that
                // product under the cap when tuning.
                p.MaxParticles = 30; p.Rate = 16; p.Lifetime = 1.2f; p.Velocity = new Vector3(7, 1.6f, 0); p.Spread = new Vector3(1, 0.4f, 0.4f);
                p.StartSize = 0.3f; p.EndSize = 1.1f; p.StartColour = new Colour(0.22f, 0.22f, 0.24f, 0.6f); p.EndColour = new Colour(0.45f, 0.45f, 0.47f, 0);
                p.SizeJitter = 0.4f; p.Scatter = new Vector3(0.15f, 0.1f, 0.15f);
            });
        }

        // The coins fly to this point, inside the vehicle's box; the horseshoe floats above it.
        var magnet = root.AddChild("magnet");
        magnet.Transform.LocalPosition = new Vector3(0, size.Y * 0.6f, 0);
        // Measured from the magnet object, which is already at 0.6 of the height, so the
        // horseshoe's middle comes out 1.0 above the top of the box whatever the vehicle. For the
        // pickup: 1.14 + 1.76 = 2.9, and its height is 1.9.
        float up = size.Y * 0.4f + 1.0f;
        Models.Part(magnet, "magnet left", Mesh.Box, new(0, up, -0.35f), new(0.25f, 0.7f, 0.22f), Colour.FromHex(0xD9473B));
        Models.Part(magnet, "magnet right", Mesh.Box, new(0, up, 0.35f), new(0.25f, 0.7f, 0.22f), Colour.FromHex(0xD9473B));
        // The bow starts 0.04 below the tops of the legs and its 0.92 width reaches their outer
        // faces (0.35 + 0.11 on either side), so the three boxes read as one piece.
        Models.Part(magnet, "magnet bow", Mesh.Box, new(0, up + 0.42f, 0), new(0.25f, 0.22f, 0.92f), Colour.FromHex(0xD9473B));
        Models.Part(magnet, "magnet tips", Mesh.Box, new(0, up - 0.42f, 0), new(0.27f, 0.18f, 0.94f), Colour.FromHex(0xE8EEF5));
        magnet.AddComponent<Models.Spinner>(s => s.DegreesPerSecond = 120);

        var exhaust = root.AddChild("boost flame");
        // Under root +x is the rear, so half the length puts the flame at the tail, and its
        // velocity of +14 carries it away behind.
        exhaust.Transform.LocalPosition = new Vector3(size.X * 0.5f, size.Y * 0.35f, 0);
        var flame = exhaust.AddComponent<Particles>(p =>
        {
            p.MaxParticles = 40; p.Rate = 45; p.Lifetime = 0.35f; p.Velocity = new Vector3(14, 0.5f, 0); p.Spread = new Vector3(1, 0.3f, 0.3f);
            p.StartSize = 0.45f; p.EndSize = 0.1f; p.StartColour = new Colour(0.55f, 0.85f, 1f, 0.95f); p.EndColour = new Colour(1f, 0.5f, 0.1f, 0f);
            // Uneven and spread over the tail, so the flame is a jet, not a string of beads.
            p.SizeJitter = 0.45f; p.Scatter = new Vector3(0.2f, 0.12f, 0.3f);
        });

        // Kinematic, so the physics engine does not push the vehicle about. The box below has its
        // centre raised by half its height, which makes it stand on y = 0 rather than straddle it.
        root.AddComponent<Body>(b => b.IsKinematic = true);
        // A trigger: traffic is kinematic too, and a solid car entering this box is a hit.
        root.AddComponent<BoxCollider>(c => { c.Size = size; c.Center = new Vector3(0, size.Y / 2, 0); c.IsTrigger = true; });
        // The five sources sit on one object and none is kept in a variable, and the first two
        // even share a clip, so they can be told apart only by order and settings. Keep the order
        // when adding another. The first is the one told to play on enable.
        root.AddComponent<AudioSource>(a => { a.Clip = new SoundClip(Sounds.Engine); a.Loop = true; a.PlayOnEnable = true; a.Volume = 0.45f; a.Pitch = bike ? 1.25f : 0.9f; });
        root.AddComponent<AudioSource>(a => { a.Clip = new SoundClip(Sounds.Engine); a.Loop = true; a.Volume = 0.6f; a.Pitch = bike ? 1.9f : 1.45f; });
        root.AddComponent<AudioSource>(a => { a.Clip = new SoundClip(Sounds.Hit); a.Volume = 0.9f; });
        root.AddComponent<AudioSource>(a => { a.Clip = new SoundClip(Sounds.Whoosh); a.Volume = 0.8f; });
        root.AddComponent<AudioSource>(a => { a.Clip = new SoundClip(Sounds.Crash); a.Volume = 1f; });
        // Added after the parts it refers to, since the flame, magnet and rider must exist by now.
        // MoveSpeed and HighSpeed come from the row; the range, boost, near-miss and magnet
        // figures are the shared constants.
        root.AddComponent<CarControls>(c =>
        {
            c.MoveSpeed = look.MoveSpeed;
            c.MoveRange = MoveRange;
            c.HighSpeed = look.HighSpeed;
            c.BoostSpeed = BoostSpeed;
            c.BoostLength = BoostLength;
            c.Sparks = fx.Sparks;
            c.BoostParticles = flame;
            c.VibrateOnCollision = true;
            c.MaxSteerRotation = 6;
            // The steering limit is the same 6 for both kinds; the bike just gets there faster
            // than a car.
            c.SteerRotationSpeed = bike ? 110 : 40;
            c.NearMissDistance = NearMissDistance;
            c.NearMissCoinEffect = fx.NearMiss;
            c.MotorRider = rider;
            // Cars have no rider, so both rider fields stay null for them. The ragdoll takes the
            // same trim colour that the rider was built with.
            c.MotorRiderRagdoll = rider != null ? fx.Ragdoll(look.Trim) : null;
            c.CoinMagnetTime = MagnetTime;
            c.MagnetObject = magnet;
        });
    }

    /// <summary>
    /// Builds a holder, a tyre inside it and a rim inside the tyre. The given point is the wheel's
    /// centre, so callers pass half the diameter as its height.
    /// </summary>
    static void Wheel(SceneObject parent, string name, Vector3 at, float diameter, float width, bool front)
    {
        var w = parent.AddChild(name);
        w.Transform.LocalPosition = at;
        // The tyre's axle is the mesh's y axis, hence width goes into the y scale and the 90
        // degree turn about x lays the axle across the vehicle. The factor 2.7 makes width a
        // relative figure: 0.22 becomes a scale of 0.594.
        var tyre = Models.Part(w, "tyre", MeshKit.Tyre, Vector3.Zero, new(diameter, width * 2.7f, diameter), Colour.FromHex(0x1A1A1A), new(90, 0, 0));
        // As a child of the tyre with unit scale, the rim inherits the tyre's size and tilt and
        // needs no figures of its own.
        Models.Part(tyre, "rim", MeshKit.SpokedRim, Vector3.Zero, Vector3.One, Colour.FromHex(0xC9CED6));
        // The component goes on the holder, not on the tyre, so rolling and steering work on axes
        // that still match the vehicle's and leave the tyre's 90 degree tilt alone.
        w.AddComponent<Game.Highway.Wheel>(c => { c.FrontWheel = front; c.RotationSpeed = -60; c.MaxSteerRotation = 20; c.SteerRotationSpeed = 80; });
    }

    /// <summary>A car body of boxes on four wheels; returns the collider size.</summary>
    static Vector3 CarBody(SceneObject mesh, VehicleLook look)
    {
        var glass = Colour.FromHex(0x1E2A3A);
        // These place the lamps and wheels and become the collider, but the body parts below use
        // their own literal coordinates. Changing a length here therefore means reworking that
        // shape's parts too.
        float len, wid, hgt;
        switch (look.Shape)
        {
            case "buggy":
                len = 3.2f; wid = 1.9f; hgt = 1.5f;
                Buggy(mesh, look);
                break;
            case "pickup":
                len = 4.8f; wid = 2.0f; hgt = 1.9f;
                Pickup(mesh, look, glass);
                break;
            case "muscle":
                len = 4.6f; wid = 1.95f; hgt = 1.3f;
                // The shell gets its own height, 1.35, while the collider uses hgt, 1.3; altering
                // one does not move the other. Passing the body colour twice paints the roof to
                // match, where the sports car gives its roof the trim colour.
                Shell(mesh, len, wid, 1.35f, look.Body, look.Body, glass);
                Models.Part(mesh, "stripe", Mesh.Box, new(0.3f, 0.97f, 0), new(4.0f, 0.03f, 0.5f), look.Trim);
                Models.Part(mesh, "scoop", Mesh.Box, new(1.3f, 1.02f, 0), new(0.8f, 0.12f, 0.6f), look.Trim);
                break;
            case "sports":
                len = 4.4f; wid = 1.95f; hgt = 1.15f;
                Shell(mesh, len, wid, 1.22f, look.Body, look.Trim, glass);
                Models.Part(mesh, "wing", Mesh.Box, new(-2.0f, 1.1f, 0), new(0.4f, 0.06f, 1.9f), look.Trim);
                // The post is 0.4 tall around y = 0.9, so it tops out at 1.1, the middle of the
                // wing it carries.
                Models.Part(mesh, "wing post", Mesh.Box, new(-2.0f, 0.9f, 0), new(0.2f, 0.4f, 1.0f), look.Trim);
                break;
            // Serves "super" and any shape string not named above. The low lamps further down test
            // for "super" by name, so a new string landing here would get the wedge with lamps at
            // 0.7.
            default:
                len = 4.5f; wid = 2.05f; hgt = 1.05f;
                // A low wedge: the nose down at the road, the tail high, a bubble of glass in the middle.
                Models.Part(mesh, "body", Models.Shape(new Vector2[]
                {
                    new(-2.25f, 0.28f), new(2.25f, 0.28f), new(2.3f, 0.5f), new(2.1f, 0.62f), new(0.9f, 0.8f), new(-1.7f, 0.92f), new(-2.25f, 0.88f),
                }, 2.0f, 0.86f, 0.05f), Vector3.Zero, Vector3.One, look.Body);
                // The lower corners lie slightly inside the body, about 0.03 at the back and 0.01
                // at the front, so no gap opens between glass and paint.
                Models.Part(mesh, "cockpit", Models.Shape(new Vector2[]
                {
                    new(-1.5f, 0.88f), new(0.95f, 0.78f), new(0.1f, 1.12f), new(-1.0f, 1.12f),
                }, 1.5f, 0.8f), Vector3.Zero, Vector3.One, glass);
                Models.Part(mesh, "side glow left", Mesh.Box, new(0, 0.45f, -1.03f), new(4.0f, 0.06f, 0.04f), look.Trim);
                Models.Part(mesh, "side glow right", Mesh.Box, new(0, 0.45f, 1.03f), new(4.0f, 0.06f, 0.04f), look.Trim);
                Models.Part(mesh, "fin", Mesh.Box, new(-1.9f, 0.95f, 0), new(0.6f, 0.3f, 0.08f), look.Trim);
                break;
        }
        // One material per pair of lamps. The emission only makes the lamp faces look lit; the
        // light on the road is the separate beam that Build adds at night.
        var lamp = new Material(Colour.FromHex(0xFFF6D8)) { Name = "headlight", Emission = Colour.FromHex(0xFFF0C0) };
        var tail = new Material(Colour.FromHex(0xD62020)) { Name = "taillight", Emission = Colour.FromHex(0x901010) };
        // The wedge's lamps sit low in its nose.
        float lampY = look.Shape == "super" ? 0.46f : 0.7f;
        // Lamps sit on the end faces at a third of the width either side of the middle: x = 2.4, z
        // = ±0.66 on the pickup. "Left" is -z in these names, for the wheels as well.
        Lamp(mesh, "headlight left", new(len / 2, lampY, -wid * 0.33f), lamp);
        Lamp(mesh, "headlight right", new(len / 2, lampY, wid * 0.33f), lamp);
        Lamp(mesh, "taillight left", new(-len / 2, 0.75f, -wid * 0.33f), tail);
        Lamp(mesh, "taillight right", new(-len / 2, 0.75f, wid * 0.33f), tail);
        float d = look.Shape == "buggy" ? 0.9f : 0.72f;
        // Axles are at 32% of the length from the middle, about ±1.41 on the sports car. A height
        // of d / 2 rests the tyres on y = 0, and wid / 2 centres them on the sides of the
        // collider.
        Wheel(mesh, "wheel front left", new(len * 0.32f, d / 2, -wid / 2), d, 0.3f, true);
        Wheel(mesh, "wheel front right", new(len * 0.32f, d / 2, wid / 2), d, 0.3f, true);
        Wheel(mesh, "wheel rear left", new(-len * 0.32f, d / 2, -wid / 2), d, 0.3f, false);
        Wheel(mesh, "wheel rear right", new(-len * 0.32f, d / 2, wid / 2), d, 0.3f, false);
        // Ordered x, y, z, so height comes second here, unlike in the declaration above.
        return new Vector3(len, hgt, wid);
    }

    /// <summary>
    /// An open buggy: a shaped tub with a sloping nose, a tube roll cage, two seats with a driver in
    /// a helmet, and the engine with its pipes bare at the back (what the player sees all ride).
    /// </summary>
    static void Buggy(SceneObject mesh, VehicleLook look)
    {
        var cage = look.Trim;
        var metal = Colour.FromHex(0x9AA1A8);
        // The points are a side view, x forward and y up, running from the rear bottom along the
        // floor to the nose and back over the top; the other outlines go the same way round. The
        // dip to 0.86 between x = 0.38 and -0.85 is the open cockpit where the seats go.
        Models.Part(mesh, "tub", Models.Shape(new Vector2[]
        {
            new(-1.58f, 0.42f), new(1.45f, 0.42f), new(1.58f, 0.62f), new(1.5f, 0.78f), new(0.55f, 0.98f), new(0.38f, 0.86f),
            new(-0.85f, 0.86f), new(-1.05f, 0.98f), new(-1.58f, 0.95f),
        }, 1.5f, 0.9f, 0.05f), Vector3.Zero, Vector3.One, look.Body);
        Models.Part(mesh, "skid plate", Mesh.Box, new(0.1f, 0.4f, 0), new(2.9f, 0.06f, 1.2f), Colour.FromHex(0x2A2D33));
        // The roll cage: a hoop behind the seats, pillars up from the bonnet, rails over the top, stays to the back.
        var rod = MeshKit.Tube;
        // Each pass builds one side. The factors 0.92 and 0.9 lean the cage inwards, and rods that
        // meet repeat the same end point: hoop, rail and stay share (-0.72, 1.68, z * 0.92). Move
        // one end and the others must follow.
        foreach (float z in new[] { -0.62f, 0.62f })
        {
            Models.Rod(mesh, "cage hoop", rod, new(-0.72f, 0.86f, z), new(-0.72f, 1.68f, z * 0.92f), 0.07f, cage);
            Models.Rod(mesh, "cage pillar", rod, new(0.6f, 0.96f, z), new(0.3f, 1.62f, z * 0.9f), 0.07f, cage);
            Models.Rod(mesh, "cage rail", rod, new(-0.72f, 1.68f, z * 0.92f), new(0.3f, 1.62f, z * 0.9f), 0.07f, cage);
            Models.Rod(mesh, "cage stay", rod, new(-0.72f, 1.68f, z * 0.92f), new(-1.4f, 0.98f, z * 0.85f), 0.06f, cage);
            Models.Rod(mesh, "nerf bar", rod, new(1.0f, 0.5f, z * 1.25f), new(-1.0f, 0.5f, z * 1.25f), 0.06f, metal);
            // Seat, back and the driver's shoulders.
            Models.Part(mesh, "seat", Mesh.Box, new(-0.32f, 0.92f, z * 0.55f), new(0.5f, 0.14f, 0.46f), Colour.FromHex(0x222222));
            Models.Part(mesh, "seat back", Mesh.Box, new(-0.58f, 1.18f, z * 0.55f), new(0.1f, 0.56f, 0.46f), Colour.FromHex(0x222222), new(0, 0, 10));
        }
        // The bars across the top join the two sides, so their z values are the loop's results
        // rounded: 0.62 * 0.92 = 0.57 and, below, 0.62 * 0.9 = 0.56.
        Models.Rod(mesh, "cage bar", rod, new(-0.72f, 1.68f, -0.57f), new(-0.72f, 1.68f, 0.57f), 0.07f, cage);
        Models.Rod(mesh, "cage bar", rod, new(0.3f, 1.62f, -0.56f), new(0.3f, 1.62f, 0.56f), 0.07f, cage);
        // A diagonal within the hoop's plane, x = -0.72, from the foot of the -z side to the top
        // of the +z side.
        Models.Rod(mesh, "cage cross", rod, new(-0.72f, 0.9f, -0.6f), new(-0.72f, 1.66f, 0.55f), 0.05f, cage);
        Models.Rod(mesh, "bumper bar", rod, new(1.62f, 0.5f, -0.62f), new(1.62f, 0.5f, 0.62f), 0.08f, metal);
        Models.Rod(mesh, "rear bar", rod, new(-1.66f, 0.62f, -0.6f), new(-1.66f, 0.62f, 0.6f), 0.07f, metal);
        // The driver: torso, arms to the wheel, helmet.
        var suit = Colour.FromHex(0xD8541E);
        // The driver takes the +z seat, whose middle is 0.62 * 0.55 = 0.34. The arms start 0.18
        // either side of that line and close to 0.10 at the steering wheel, so moving the driver
        // means shifting z in all of these parts.
        Models.Part(mesh, "driver", MeshKit.Limb, new(-0.32f, 0.96f, 0.34f), new(0.36f, 0.42f, 0.42f), suit);
        Models.Rod(mesh, "driver arm", MeshKit.Limb, new(-0.28f, 1.3f, 0.52f), new(0.2f, 1.14f, 0.44f), 0.11f, suit, centred: false);
        Models.Rod(mesh, "driver arm", MeshKit.Limb, new(-0.28f, 1.3f, 0.16f), new(0.2f, 1.14f, 0.24f), 0.11f, suit, centred: false);
        Models.Part(mesh, "steering wheel", MeshKit.Tyre, new(0.24f, 1.13f, 0.34f), new(0.32f, 0.08f, 0.32f), Colour.FromHex(0x1A1A1A), new(0, 0, 70));
        Models.Part(mesh, "helmet", MeshKit.Helmet, new(-0.3f, 1.52f, 0.34f), new(0.3f, 0.3f, 0.3f), Colour.FromHex(0xF2F2F2));
        Models.Part(mesh, "visor", Mesh.Box, new(-0.16f, 1.54f, 0.34f), new(0.05f, 0.09f, 0.2f), Colour.FromHex(0x1E2A3A));
        // The engine at the back, out in the open, with a pair of pipes.
        Models.Part(mesh, "engine", Mesh.Box, new(-1.22f, 1.02f, 0), new(0.5f, 0.3f, 0.62f), metal);
        Models.Part(mesh, "engine head", Mesh.Box, new(-1.22f, 1.22f, 0), new(0.36f, 0.12f, 0.5f), Colour.FromHex(0x3A3F46));
        // The pipes begin inside the engine block, which ends at x = -1.47, and come out past the
        // tub's tail at -1.58.
        foreach (float z in new[] { -0.2f, 0.2f })
            Models.Rod(mesh, "pipe", MeshKit.Tube, new(-1.35f, 1.0f, z), new(-1.72f, 1.12f, z), 0.09f, Colour.FromHex(0x5A5F66));
    }

    /// <summary>A pickup: a shaped body with a sloping bonnet, a glass cab with its roof, and an open bed behind.</summary>
    static void Pickup(SceneObject mesh, VehicleLook look, Colour glass)
    {
        var dark = Colour.FromHex(0x2A2D33);
        // The top edge is level at 1.07 from x = 1.2 to the tail, and the cab and bed are both set
        // on that deck.
        Models.Part(mesh, "body", Models.Shape(new Vector2[]
        {
            new(-2.4f, 0.34f), new(2.4f, 0.34f), new(2.44f, 0.78f), new(2.28f, 1.0f), new(1.2f, 1.07f), new(-2.4f, 1.07f),
        }, 1.95f, 0.97f, 0.04f), Vector3.Zero, Vector3.One, look.Body);
        // The base at 1.05 is sunk 0.02 into the deck, so no gap shows under the glass.
        Models.Part(mesh, "cab", Models.Shape(new Vector2[]
        {
            new(-0.4f, 1.05f), new(1.22f, 1.05f), new(0.92f, 1.76f), new(-0.34f, 1.78f),
        }, 1.84f, 0.9f), Vector3.Zero, Vector3.One, glass);
        Models.Part(mesh, "cab roof", Mesh.Box, new(0.28f, 1.8f, 0), new(1.3f, 0.07f, 1.66f), look.Body);
        Models.Part(mesh, "cab pillar", Mesh.Box, new(0.28f, 1.42f, 0), new(0.12f, 0.74f, 1.78f), look.Body);
        Models.Part(mesh, "cab back", Mesh.Box, new(-0.38f, 1.42f, 0), new(0.08f, 0.74f, 1.78f), look.Body);
        // The bed: a dark floor, its sides and the tailgate in the trim colour.
        Models.Part(mesh, "bed floor", Mesh.Box, new(-1.42f, 1.09f, 0), new(1.9f, 0.03f, 1.8f), dark);
        // Centred at 1.24 and 0.34 tall, the sides start exactly at the deck's 1.07 and rise to
        // 1.41, level with the tailgate.
        foreach (float z in new[] { -0.95f, 0.95f })
            Models.Part(mesh, "bed side", Mesh.Box, new(-1.42f, 1.24f, z), new(1.96f, 0.34f, 0.07f), look.Trim);
        Models.Part(mesh, "tailgate", Mesh.Box, new(-2.37f, 1.24f, 0), new(0.07f, 0.34f, 1.96f), look.Trim);
        // The bumpers reach x = ±2.51, a little beyond the collider, which ends at ±2.4.
        Models.Part(mesh, "bumper front", Mesh.Box, new(2.44f, 0.44f, 0), new(0.14f, 0.2f, 1.96f), dark);
        Models.Part(mesh, "bumper rear", Mesh.Box, new(-2.44f, 0.44f, 0), new(0.14f, 0.2f, 1.96f), dark);
        Models.Part(mesh, "grille", Mesh.Box, new(2.43f, 0.66f, 0), new(0.04f, 0.22f, 0.9f), dark);
    }

    /// <summary>A shaped body (the traffic's profiles) turned to face +x like the player's vehicles.</summary>
    static void Shell(SceneObject mesh, float len, float wid, float hgt, Colour body, Colour roof, Colour glass)
    {
        var shell = mesh.AddChild("shell");
        // This turn and that of "car mesh" add up to a full one, so on the road the shell faces as
        // the traffic's shape was drawn. It is applied to a child so that the stripe, wing, lamps
        // and wheels, placed directly on the mesh, are not turned with it.
        shell.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        TrafficTemplates.CarShape(shell, len, wid, hgt, body, roof, glass, false);
    }

    /// <summary>
    /// Sets up its own renderer because the lamps need a shared, glowing material, where the parts
    /// above are given a plain colour. The box is thin along x, so it lies flat against the nose or
    /// tail.
    /// </summary>
    static void Lamp(SceneObject parent, string name, Vector3 at, Material m)
    {
        var o = parent.AddChild(name);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = new Vector3(0.06f, 0.16f, 0.34f);
        o.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Box; r.Material = m; r.CastShadows = false; });
    }
}

/// <summary>The short-lived effects of the highway: sparks, the near-miss coins, the rider's tumble.</summary>
public sealed class HighwayEffects
{
    public readonly Template Sparks = new("sparks", root =>
    {
        root.AddComponent<Particles>(p =>
        {
            p.MaxParticles = 24; p.Burst = 22; p.Lifetime = 0.45f; p.Velocity = new Vector3(6, 3, 0); p.Spread = new Vector3(5, 4, 5);
            p.StartSize = 0.16f; p.EndSize = 0.04f; p.StartColour = new Colour(1f, 0.9f, 0.4f, 1f); p.EndColour = new Colour(1f, 0.35f, 0.05f, 0f);
            p.Mesh = Mesh.Box;
        });
        // Longer than the sparks' 0.45 lifetime, so they have faded before the object is cleared
        // away.
        root.AddComponent<ParticleCleanup>(d => d.Lifetime = 0.6f);
    });

    public readonly Template NearMiss = new("near miss coins", root =>
    {
        // Made inside the build, so the three coins of one effect share a material, and another
        // build makes its own.
        var gold = new Material(Theme.Coin) { Name = "near miss coin", Emission = Colour.FromHex(0x7A5A00) };
        for (int i = 0; i < 3; i++)
        {
            var c = root.AddChild("near miss coin " + i);
            // The coins climb in a slanting line across the vehicle: (0, 0, -0.5), (0, 0.45, 0),
            // (0, 0.9, 0.5).
            c.Transform.LocalPosition = new Vector3(0, i * 0.45f, (i - 1) * 0.5f);
            c.Transform.LocalScale = new Vector3(0.55f, 0.08f, 0.55f);
            // A flat cylinder lies like a plate; the quarter-turn stands it on edge so the spin
            // shows its face and rim by turns.
            c.Transform.LocalEulerAngles = new Vector3(90, 0, 0);
            c.AddComponent<MeshRenderer>(r => { r.Mesh = Mesh.Cylinder; r.Material = gold; r.CastShadows = false; });
        }
        root.AddComponent<Models.Spinner>(s => s.DegreesPerSecond = 360);
        root.AddComponent<CoinEffect>(e => { e.Lifetime = 0.8f; e.MoveSpeed = 4f; });
    });

    /// <summary>
    /// A method rather than a field because the suit colour varies; each call returns a new
    /// template. The last two vectors of a limb are its velocity and spin. They differ from limb to
    /// limb so the pieces scatter, with the left ones thrown to -z and the right ones to +z.
    /// </summary>
    public Template Ragdoll(Colour suit) => new("rider ragdoll", root =>
    {
        var body = Colour.FromHex(0x30343C);
        Limb(root, "ragdoll torso", new(0, 1.45f, 0), new(0.32f, 0.62f, 0.42f), suit, new(4, 7, 1), new(120, 40, 300));
        Limb(root, "ragdoll helmet", new(0.05f, 1.9f, 0), new(0.38f, 0.38f, 0.38f), Colour.White, new(5, 9, -1), new(300, 90, 400), Mesh.Sphere);
        Limb(root, "ragdoll arm left", new(0.2f, 1.4f, -0.3f), new(0.5f, 0.12f, 0.12f), suit, new(3, 8, -3), new(500, 200, 80));
        Limb(root, "ragdoll arm right", new(0.2f, 1.4f, 0.3f), new(0.5f, 0.12f, 0.12f), suit, new(3, 7, 3), new(-400, 300, 60));
        Limb(root, "ragdoll leg left", new(-0.2f, 0.9f, -0.15f), new(0.6f, 0.16f, 0.16f), body, new(2, 6, -2), new(200, -300, 500));
        Limb(root, "ragdoll leg right", new(-0.2f, 0.9f, 0.15f), new(0.6f, 0.16f, 0.16f), body, new(2, 6.5f, 2), new(-250, 250, -450));
    });

    static void Limb(SceneObject root, string name, Vector3 at, Vector3 size, Colour colour, Vector3 velocity, Vector3 spin, Mesh? mesh = null)
    {
        var o = Models.Part(root, name, mesh ?? Mesh.Box, at, size, colour);
        // Half the y size becomes the height at which the limb's centre meets the ground: 0.31 for
        // the torso, 0.08 for a leg. It is fixed here and does not follow the limb as it tumbles.
        o.AddComponent<LooseLimb>(l => { l.Velocity = velocity; l.Spin = spin; l.HalfHeight = size.Y * 0.5f; });
    }
}

/// <summary>One limb of the rider thrown off at a crash: it flies, spins, bounces and is left behind by the road.</summary>
public sealed class LooseLimb : Component
{
    /// <summary>
    /// In units per second in the parent's space, as it is added to LocalPosition; Spin is likewise
    /// a rate per second.
    /// </summary>
    public Vector3 Velocity;
    public Vector3 Spin;
    public float HalfHeight = 0.1f;
    const float Gravity = 14f;

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        // Gravity changes the velocity before the position uses it. The helmet, thrown up at 9,
        // climbs about 81 / 28 = 2.9 above its starting 1.9.
        Velocity.Y -= Gravity * dt;
        var p = Transform.LocalPosition + Velocity * dt;
        float floor = HalfHeight;
        // The ground is y = 0 of the parent, so the ragdoll's root has to be at road level. On
        // contact the x speed is drawn towards 30, not to rest, and the Min keeps a frame longer
        // than a quarter second from overshooting it.
        if (p.Y < floor)
        {
            p.Y = floor;
            // Abs sends the limb upwards whatever the sign was, with 35% of its speed: landing at
            // -9 gives a bounce of 3.15.
            Velocity.Y = MathF.Abs(Velocity.Y) * 0.35f;
            // The ground drags the limb back towards the road speed.
            Velocity.X += (30f - Velocity.X) * MathF.Min(1, 4 * dt);
            // Taken once per frame of contact, so a limb lying on the ground soon stops sliding
            // sideways and turning: ten such frames leave about 35% of the sideways speed and 20%
            // of the spin.
            Velocity.Z *= 0.9f;
            Spin *= 0.85f;
        }
        Transform.LocalPosition = p;
        Transform.Rotate(Spin * dt);
        // The first limb past 60 removes the parent and with it the whole ragdoll, the other limbs
        // included. A limb without a parent removes just itself.
        if (p.X > 60) World.Destroy(Object.Transform.Parent?.Object ?? Object);
    }
}
