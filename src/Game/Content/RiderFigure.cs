using System.Numerics;
using Dustline.Game.Vehicles;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content;

/// <summary>
/// The rider's figure and its pose. Every part is a child of the figure (or of its "Torso", which
/// takes the rider material) and is placed each frame from a small skeleton: hips on the seat,
/// hands on the grips (they follow the bars), feet on the pegs, elbows and knees found by two-bone
/// reach. On a moving bike the rider tucks with speed, shifts fore and aft with the lean input
/// and leans into turns; thrown off in a crash, the limbs flail on springs that lag behind the
/// tumbling body.
/// </summary>
public sealed class RiderFigure : Component
{
    enum Bone { Torso, Head, UpperArmL, ForeArmL, UpperArmR, ForeArmR, ThighL, ShinL, ThighR, ShinR, HandL, HandR, FootL, FootR, Count }

    struct Piece
    {
        public Transform T;
        public Bone Bone;
        public Vector3 Offset;
        public Quaternion Turn;
        /// <summary>Limb pieces stretch along their bone; others keep their size.</summary>
        public bool Stretch;
        public Vector3 Size;
        /// <summary>Hangs below the torso (the suit): placed in the torso's frame.</summary>
        public bool OnTorso;
    }

    readonly List<Piece> _pieces = new();
    readonly Vector3[] _at = new Vector3[(int)Bone.Count];
    readonly Quaternion[] _turn = new Quaternion[(int)Bone.Count];
    readonly float[] _length = new float[(int)Bone.Count];

    /// <summary>Where the figure sits, holds and stands, in the bike model's frame.</summary>
    public Vector3 Seat = Models.SeatAt, Grip = Models.GripAt, Peg = Models.PegAt;

    /// <summary>Poses for a bike without a ride (a showroom): 0..1 tuck, -1..1 shift.</summary>
    public float RestTuck, RestShift;

    /// <summary>Hides the head (the inside view looks out from it).</summary>
    public bool HeadHidden
    {
        get => _headHidden;
        set
        {
            if (_headHidden == value) return;
            _headHidden = value;
            foreach (var p in _pieces)
                if (p.Bone == Bone.Head && p.T.Object.GetComponent<MeshRenderer>() is { } r) r.Enabled = !value;
        }
    }
    bool _headHidden;

    Motorbike? _bike;
    SceneObject? _model;
    float _tuck, _shift, _roll;
    // Flailing limbs: the end of each limb lags behind on a spring (arms, legs).
    readonly Vector3[] _flail = new Vector3[4];
    readonly Vector3[] _flailVelocity = new Vector3[4];
    Vector3 _lastWorld, _lastVelocity;
    bool _wasThrown;

    const float UpperArm = 0.3f, ForeArm = 0.3f, Thigh = 0.44f, Shin = 0.44f, TorsoLength = 0.5f;

    public static SceneObject Build(SceneObject bike, Colour suitColour)
    {
        var rider = bike.AddChild("Rider");
        var fig = rider.AddComponent<RiderFigure>();
        var pants = Colour.FromHex(0x2E3139);
        var boot = Colour.FromHex(0xE9E9EC);
        var glove = Colour.FromHex(0x1B1C20);
        var shell = Colour.FromHex(0xF4F4F6);
        var visor = Colour.FromHex(0x1A2430);
        var limb = MeshKit.Limb;

        // The torso is the suit: every piece that wears the rider material hangs below it.
        var torso = fig.Add(rider, "Torso", MeshKit.Shared("Torso", () => MeshKit.Scaled(MeshKit.Limb, new Vector3(0.26f, TorsoLength, 0.4f))),
            Bone.Torso, Vector3.Zero, Quaternion.Identity, Vector3.One, false);
        var suit = torso;
        fig.Add(suit, "Chest", Mesh.Box, Bone.Torso, new Vector3(0.05f, 0.3f, 0), Quaternion.Identity, new Vector3(0.2f, 0.26f, 0.34f), false);
        fig.Add(rider, "Hips", limb, Bone.Torso, new Vector3(0, -0.06f, 0), Quaternion.Identity, new Vector3(0.27f, 0.16f, 0.36f), false);
        fig.Add(suit, "UpperArmL", limb, Bone.UpperArmL, Vector3.Zero, Quaternion.Identity, new Vector3(0.11f, 1f, 0.11f), true);
        fig.Add(suit, "UpperArmR", limb, Bone.UpperArmR, Vector3.Zero, Quaternion.Identity, new Vector3(0.11f, 1f, 0.11f), true);
        fig.Add(suit, "ForeArmL", limb, Bone.ForeArmL, Vector3.Zero, Quaternion.Identity, new Vector3(0.095f, 1f, 0.095f), true);
        fig.Add(suit, "ForeArmR", limb, Bone.ForeArmR, Vector3.Zero, Quaternion.Identity, new Vector3(0.095f, 1f, 0.095f), true);
        fig.Add(rider, "GloveL", MeshKit.Bead, Bone.HandL, Vector3.Zero, Quaternion.Identity, new Vector3(0.09f, 0.1f, 0.09f), false);
        fig.Add(rider, "GloveR", MeshKit.Bead, Bone.HandR, Vector3.Zero, Quaternion.Identity, new Vector3(0.09f, 0.1f, 0.09f), false);
        fig.Add(rider, "ThighL", limb, Bone.ThighL, Vector3.Zero, Quaternion.Identity, new Vector3(0.15f, 1f, 0.15f), true);
        fig.Add(rider, "ThighR", limb, Bone.ThighR, Vector3.Zero, Quaternion.Identity, new Vector3(0.15f, 1f, 0.15f), true);
        fig.Add(rider, "ShinL", limb, Bone.ShinL, Vector3.Zero, Quaternion.Identity, new Vector3(0.12f, 1f, 0.12f), true);
        fig.Add(rider, "ShinR", limb, Bone.ShinR, Vector3.Zero, Quaternion.Identity, new Vector3(0.12f, 1f, 0.12f), true);
        fig.Add(rider, "BootShaftL", MeshKit.Tube, Bone.ShinL, new Vector3(0, 0.36f, 0), Quaternion.Identity, new Vector3(0.14f, 0.2f, 0.14f), false, boot);
        fig.Add(rider, "BootShaftR", MeshKit.Tube, Bone.ShinR, new Vector3(0, 0.36f, 0), Quaternion.Identity, new Vector3(0.14f, 0.2f, 0.14f), false, boot);
        fig.Add(rider, "BootL", Mesh.Box, Bone.FootL, new Vector3(0.06f, 0.02f, 0), Quaternion.Identity, new Vector3(0.27f, 0.09f, 0.11f), false, boot);
        fig.Add(rider, "BootR", Mesh.Box, Bone.FootR, new Vector3(0.06f, 0.02f, 0), Quaternion.Identity, new Vector3(0.27f, 0.09f, 0.11f), false, boot);
        fig.Add(rider, "Neck", MeshKit.Tube, Bone.Head, new Vector3(-0.02f, -0.13f, 0), Quaternion.Identity, new Vector3(0.1f, 0.1f, 0.1f), false, glove);
        // The helmet is one shell with its visor, chin bar and peak laid on it, so nothing floats.
        fig.Add(rider, "Helmet", MeshKit.Helmet, Bone.Head, Vector3.Zero, Quaternion.Identity, new Vector3(0.29f, 0.3f, 0.27f), false, shell);
        fig.Add(rider, "Visor", Mesh.Box, Bone.Head, new Vector3(0.118f, 0.0f, 0), Quaternion.Identity, new Vector3(0.06f, 0.075f, 0.2f), false, visor);
        fig.Add(suit, "ChinBar", Mesh.Box, Bone.Head, new Vector3(0.11f, -0.085f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f), new Vector3(0.11f, 0.07f, 0.18f), false);
        fig.Add(suit, "Peak", Mesh.Box, Bone.Head, new Vector3(0.12f, 0.1f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f), new Vector3(0.16f, 0.018f, 0.2f), false);
        fig.Add(suit, "HelmetStripe", Mesh.Box, Bone.Head, new Vector3(-0.005f, 0.135f, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.1f), new Vector3(0.22f, 0.03f, 0.05f), false);
        // Colours: the suit group takes the rider material; the rest is set here.
        foreach (var p in fig._pieces)
        {
            var r = p.T.Object.GetComponent<MeshRenderer>()!;
            if (p.T.Parent == suit.Transform || p.T == suit.Transform) r.Material.Colour = suitColour;
            else if (r.Material.Colour == Colour.White)
                r.Material.Colour = p.Bone is Bone.HandL or Bone.HandR ? glove : pants;
        }
        fig.Pose(0f);
        return rider;
    }

    SceneObject Add(SceneObject parent, string name, Mesh mesh, Bone bone, Vector3 offset, Quaternion turn, Vector3 size, bool stretch, Colour? colour = null)
    {
        var o = Models.Part(parent, name, mesh, Vector3.Zero, size, colour ?? Colour.White);
        _pieces.Add(new Piece { T = o.Transform, Bone = bone, Offset = offset, Turn = turn, Stretch = stretch, Size = size, OnTorso = parent != Object });
        return o;
    }

    // The bike's ride is added after its model: look for it once everything is built.
    protected override void OnFirstFrame()
    {
        _model ??= Transform.Parent?.Object;
        for (var t = Transform.Parent; t != null; t = t.Parent)
            if (t.Object.GetComponent<Motorbike>() is { } b) { _bike = b; break; }
    }

    protected override void OnCreated() => _model = Transform.Parent?.Object;

    protected override void OnFrame() => Pose(Time.DeltaTime);

    void Pose(float dt)
    {
        bool thrown = _model != null && Transform.Parent?.Object != _model;
        if (thrown) { Thrown(dt); Place(); return; }
        _wasThrown = false;

        float tuck = RestTuck, shift = RestShift, roll = 0f, steer = 0f;
        if (_bike != null)
        {
            var top = _bike.Tuning?.TopSpeed ?? 28f;
            tuck = Math.Clamp((_bike.Speed - 0.35f * top) / (0.45f * top), 0f, 1f);
            shift = Math.Clamp(_bike.Intent.Lean, -1f, 1f);
            if (_bike.Intent.Wheelie) shift = MathF.Min(shift, -0.6f);
            roll = _bike.Grounded ? Math.Clamp(_bike.LeanAngle, -0.8f, 0.8f) : 0f;
            steer = _bike.Ride?.SteerAngle ?? 0f;
        }
        float k = dt > 0f ? 1f - MathF.Exp(-8f * dt) : 1f;
        _tuck += (tuck - _tuck) * k;
        _shift += (shift - _shift) * k;
        _roll += (roll - _roll) * k;
        Seated(_tuck, _shift, _roll, steer);
        Place();
    }

    /// <summary>The skeleton on the bike, in the model's frame.</summary>
    void Seated(float tuck, float shift, float roll, float steer)
    {
        // Hips slide along the seat with the shift and back a little in the tuck; the body folds forward.
        var hip = Seat + new Vector3(0.12f * shift - 0.06f * tuck, -0.02f * tuck + 0.03f * MathF.Max(shift, 0f), 0);
        float pitch = 0.42f + 0.5f * tuck + 0.28f * shift;
        // Into the turn: the upper body leans further than the bike (model -z is the bike's right).
        var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.45f * roll);
        var bodyTurn = lean * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -pitch);
        var up = Vector3.Transform(new Vector3(0, 1, 0), bodyTurn);
        var side = Vector3.Transform(Vector3.UnitZ, lean);
        var neck = hip + up * TorsoLength;
        Set(Bone.Torso, hip, bodyTurn, TorsoLength);
        // The head stays level with the horizon, looking ahead.
        var headTurn = lean * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -0.25f * pitch + 0.1f);
        Set(Bone.Head, neck + Vector3.Transform(new Vector3(0.05f, 0.17f, 0), headTurn), headTurn, 0f);

        var bars = Quaternion.CreateFromAxisAngle(new Vector3(0, 1, 0), steer);
        var head = new Vector3(0.62f, 0f, 0f);
        for (int s = 0; s < 2; s++)
        {
            float z = s == 0 ? -1f : 1f;
            var shoulder = neck - up * 0.07f + side * (0.19f * z);
            var grip = head + Vector3.Transform(new Vector3(Grip.X, Grip.Y, Grip.Z * z) - head, bars);
            // Elbows out and down.
            Limb(s == 0 ? Bone.UpperArmL : Bone.UpperArmR, s == 0 ? Bone.ForeArmL : Bone.ForeArmR, s == 0 ? Bone.HandL : Bone.HandR,
                shoulder, grip, UpperArm, ForeArm, new Vector3(-0.3f, -1f, 0.9f * z));
            var hipJoint = hip + side * (0.1f * z) + up * 0.02f;
            // The inside knee opens a little into a turn.
            float open = MathF.Max(0f, -roll * z) * 0.6f;
            var foot = new Vector3(Peg.X + 0.04f, Peg.Y + 0.02f, (Peg.Z + 0.02f) * z);
            Limb(s == 0 ? Bone.ThighL : Bone.ThighR, s == 0 ? Bone.ShinL : Bone.ShinR, s == 0 ? Bone.FootL : Bone.FootR,
                hipJoint, foot, Thigh, Shin, new Vector3(1f, 0.1f, (0.35f + open) * z));
            Set(s == 0 ? Bone.FootL : Bone.FootR, foot, Quaternion.Identity, 0f);
        }
    }

    /// <summary>Off the bike: the body straight in the tumbling frame, limbs on lagging springs.</summary>
    void Thrown(float dt)
    {
        var world = Transform.Position;
        if (!_wasThrown)
        {
            _wasThrown = true;
            _lastWorld = world;
            _lastVelocity = Vector3.Zero;
            Array.Clear(_flail);
            Array.Clear(_flailVelocity);
        }
        var rot = Transform.Rotation;
        var inv = Quaternion.Conjugate(rot);
        Vector3 accel = Vector3.Zero;
        if (dt > 1e-4f)
        {
            var v = (world - _lastWorld) / dt;
            accel = (v - _lastVelocity) / dt;
            _lastVelocity = v;
            _lastWorld = world;
        }
        // The limbs lag behind the body's acceleration (in the figure's own frame) and spring back.
        var push = Vector3.Transform(-accel, inv) * 0.004f;
        for (int i = 0; i < 4 && dt > 0f; i++)
        {
            float wobble = MathF.Sin((float)Time.Time * (7f + 2f * i) + i) * 0.6f;
            var a = push + new Vector3(0, wobble, wobble * 0.5f) - _flail[i] * 40f - _flailVelocity[i] * 5f;
            _flailVelocity[i] += a * MathF.Min(dt, 0.05f);
            _flail[i] += _flailVelocity[i] * MathF.Min(dt, 0.05f);
            if (_flail[i].LengthSquared() > 0.25f) _flail[i] = Vector3.Normalize(_flail[i]) * 0.5f;
        }
        var hip = RiderTumble.TorsoInModel + new Vector3(0, -0.3f, 0);
        var up = new Vector3(0, 1, 0);
        var side = Vector3.UnitZ;
        var neck = hip + up * TorsoLength;
        Set(Bone.Torso, hip, Quaternion.Identity, TorsoLength);
        Set(Bone.Head, neck + new Vector3(0.02f, 0.17f, 0), Quaternion.Identity, 0f);
        for (int s = 0; s < 2; s++)
        {
            float z = s == 0 ? -1f : 1f;
            var shoulder = neck - up * 0.07f + side * (0.19f * z);
            var hand = shoulder + new Vector3(0.1f, 0.15f, 0.5f * z) + _flail[s];
            Limb(s == 0 ? Bone.UpperArmL : Bone.UpperArmR, s == 0 ? Bone.ForeArmL : Bone.ForeArmR, s == 0 ? Bone.HandL : Bone.HandR,
                shoulder, hand, UpperArm, ForeArm, new Vector3(-0.5f, -0.5f, z));
            var hipJoint = hip + side * (0.1f * z);
            var foot = hipJoint + new Vector3(0.25f, -0.75f, 0.25f * z) + _flail[2 + s];
            Limb(s == 0 ? Bone.ThighL : Bone.ThighR, s == 0 ? Bone.ShinL : Bone.ShinR, s == 0 ? Bone.FootL : Bone.FootR,
                hipJoint, foot, Thigh, Shin, new Vector3(1f, 0f, 0.3f * z));
            Set(s == 0 ? Bone.FootL : Bone.FootR, foot, Quaternion.Identity, 0f);
        }
    }

    /// <summary>Two bones from <paramref name="root"/> towards <paramref name="target"/>, the joint bent towards <paramref name="pole"/>.</summary>
    void Limb(Bone upper, Bone lower, Bone end, Vector3 root, Vector3 target, float a, float b, Vector3 pole)
    {
        var d = target - root;
        float dist = Math.Clamp(d.Length(), 0.05f, (a + b) * 0.999f);
        var dir = d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : new Vector3(0, -1, 0);
        // Law of cosines: how far along the line the joint sits, and how far out.
        float along = (a * a - b * b + dist * dist) / (2f * dist);
        float outward = MathF.Sqrt(MathF.Max(a * a - along * along, 0f));
        var bend = pole - dir * Vector3.Dot(pole, dir);
        bend = bend.LengthSquared() > 1e-8f ? Vector3.Normalize(bend) : Vector3.UnitX;
        var joint = root + dir * along + bend * outward;
        var tip = root + dir * dist;
        Set(upper, root, Models.FromTo(new Vector3(0, 1, 0), joint - root), a);
        Set(lower, joint, Models.FromTo(new Vector3(0, 1, 0), tip - joint), b);
        Set(end, tip, Quaternion.Identity, 0f);
    }

    void Set(Bone bone, Vector3 at, Quaternion turn, float length)
    {
        _at[(int)bone] = at;
        _turn[(int)bone] = turn;
        _length[(int)bone] = length;
    }

    void Place()
    {
        Vector3 torsoAt = Vector3.Zero;
        Quaternion torsoBack = Quaternion.Identity;
        foreach (var p in _pieces)
        {
            int b = (int)p.Bone;
            var turn = _turn[b];
            float len = _length[b];
            var offset = p.Stretch ? p.Offset * len : p.Offset;
            var at = _at[b] + Vector3.Transform(offset, turn);
            var rot = turn * p.Turn;
            if (p.OnTorso)
            {
                // From the figure's frame into the torso's (the torso comes first and has no scale).
                at = Vector3.Transform(at - torsoAt, torsoBack);
                rot = torsoBack * rot;
            }
            else if (p.Bone == Bone.Torso && p.T.ChildCount > 0)
            {
                torsoAt = at;
                torsoBack = Quaternion.Conjugate(rot);
            }
            p.T.SetLocalPose(at, rot);
            if (p.Stretch) p.T.LocalScale = new Vector3(p.Size.X, len, p.Size.Z);
        }
    }
}
