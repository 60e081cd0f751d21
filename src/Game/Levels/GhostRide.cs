using System.Numerics;
using System.Text;
using Dustline.Game.Vehicles;
using Dustline.Platform.Runtime;
using Dustline.Platform.Store;

namespace Dustline.Game.Levels;

/// <summary>Where the recorded bike was at one step: kept now and then so a ghost that drifts off its ride is put back on it.</summary>
public struct GhostKey
{
    public Vector3 Position;
    public Quaternion Rotation;
    public Vector3 Velocity, Spin;
    public bool Crashed;
}

/// <summary>
/// A ride of a stunt level as its intents on the fixed physics step, from the step the clock started
/// to the finish: runs of equal intents, and the bike's pose every <see cref="KeyEvery"/> steps. The
/// level's layout (and the bike's numbers) are kept as a hash, so a ghost of a level that has since
/// changed is dropped.
/// </summary>
public sealed class GhostRide
{
    public const int KeyEvery = 60;
    /// <summary>Ten minutes of riding; a longer ride is not kept as a ghost.</summary>
    public const int MaxSteps = 120 * 600;

    public int Level, Bike;
    public ulong Layout;
    public int Steps;
    public readonly List<(int Count, BikeIntent Intent)> Runs = new(256);
    public readonly List<GhostKey> Keys = new(256);

    public float Seconds => Steps * GameTime.PhysicsStep;

    /// <summary>Adds the intent of the next step (and, every <see cref="KeyEvery"/> steps, where the bike was at its start).</summary>
    public void Add(in BikeIntent intent, in GhostKey where)
    {
        if (Steps % KeyEvery == 0) Keys.Add(where);
        Steps++;
        if (Runs.Count > 0 && Same(Runs[^1].Intent, intent)) Runs[^1] = (Runs[^1].Count + 1, Runs[^1].Intent);
        else Runs.Add((1, intent));
    }

    static bool Same(in BikeIntent a, in BikeIntent b) =>
        a.Throttle == b.Throttle && a.Brake == b.Brake && a.Steer == b.Steer && a.Lean == b.Lean && a.Wheelie == b.Wheelie;
}

/// <summary>Replays a ghost ride step by step: the intent of each step, and the key pose when one falls due.</summary>
public sealed class GhostPlayback
{
    public readonly GhostRide Ride;
    int _step, _run, _inRun;

    public GhostPlayback(GhostRide ride) { Ride = ride; }

    public int Step => _step;
    public bool Done => _step >= Ride.Steps;

    /// <summary>The intent of the next step; after the end the ghost brakes.</summary>
    public BikeIntent Next(out bool keyDue, out GhostKey key)
    {
        keyDue = false;
        key = default;
        if (Done) return new BikeIntent { Brake = 1f };
        if (_step % GhostRide.KeyEvery == 0 && _step / GhostRide.KeyEvery < Ride.Keys.Count)
        {
            keyDue = true;
            key = Ride.Keys[_step / GhostRide.KeyEvery];
        }
        var intent = Ride.Runs[_run].Intent;
        _step++;
        if (++_inRun >= Ride.Runs[_run].Count) { _run++; _inRun = 0; }
        return intent;
    }
}

/// <summary>
/// The file of one level's ghost: little-endian binary, a header, the runs, the key poses and an
/// FNV-1a checksum of all of it. Anything that does not read back whole is refused with why.
/// </summary>
public static class GhostFile
{
    public const int MaxBytes = 1024 * 1024;
    const int Version = 1;
    static readonly byte[] Magic = Encoding.ASCII.GetBytes("DLGHOST\n");
    const int RunBytes = 4 + 4 * 4 + 1, KeyBytes = 1 + 13 * 4;

    public static string FileName(int level) => "ghost-stunt" + level.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".dat";

    public static byte[] Encode(GhostRide ride)
    {
        using var ms = new MemoryStream(64 + ride.Runs.Count * RunBytes + ride.Keys.Count * KeyBytes);
        using (var w = new BinaryWriter(ms, Encoding.ASCII, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Version);
            w.Write(ride.Level);
            w.Write(ride.Bike);
            w.Write(ride.Layout);
            w.Write(ride.Steps);
            w.Write(ride.Runs.Count);
            foreach (var (count, i) in ride.Runs)
            {
                w.Write(count);
                w.Write(i.Throttle); w.Write(i.Brake); w.Write(i.Steer); w.Write(i.Lean);
                w.Write(i.Wheelie ? (byte)1 : (byte)0);
            }
            w.Write(ride.Keys.Count);
            foreach (var k in ride.Keys)
            {
                w.Write(k.Crashed ? (byte)1 : (byte)0);
                W(w, k.Position);
                w.Write(k.Rotation.X); w.Write(k.Rotation.Y); w.Write(k.Rotation.Z); w.Write(k.Rotation.W);
                W(w, k.Velocity);
                W(w, k.Spin);
            }
        }
        ulong sum = Fnv(ms.GetBuffer().AsSpan(0, (int)ms.Length));
        ms.Write(BitConverter.GetBytes(sum));
        return ms.ToArray();
    }

    static void W(BinaryWriter w, Vector3 v) { w.Write(v.X); w.Write(v.Y); w.Write(v.Z); }

    /// <summary>The ride in these bytes, or null with why not.</summary>
    public static GhostRide? Decode(byte[] bytes, out string why)
    {
        why = "";
        if (bytes.Length < Magic.Length + 4 * 6 + 8 + 8) { why = "is cut short"; return null; }
        if (!bytes.AsSpan(0, Magic.Length).SequenceEqual(Magic)) { why = "is not a ghost file"; return null; }
        ulong sum = BitConverter.ToUInt64(bytes, bytes.Length - 8);
        if (Fnv(bytes.AsSpan(0, bytes.Length - 8)) != sum) { why = "is damaged (its checksum does not match)"; return null; }
        try
        {
            using var r = new BinaryReader(new MemoryStream(bytes, 0, bytes.Length - 8), Encoding.ASCII);
            r.ReadBytes(Magic.Length);
            int version = r.ReadInt32();
            if (version != Version) { why = "is of another version (" + version + ")"; return null; }
            var ride = new GhostRide { Level = r.ReadInt32(), Bike = r.ReadInt32(), Layout = r.ReadUInt64(), Steps = r.ReadInt32() };
            if (ride.Steps <= 0 || ride.Steps > GhostRide.MaxSteps) { why = "holds a ride of " + ride.Steps + " steps"; return null; }
            int runs = r.ReadInt32();
            if (runs <= 0 || runs > ride.Steps) { why = "holds " + runs + " runs for " + ride.Steps + " steps"; return null; }
            long total = 0;
            for (int i = 0; i < runs; i++)
            {
                int count = r.ReadInt32();
                var intent = new BikeIntent { Throttle = r.ReadSingle(), Brake = r.ReadSingle(), Steer = r.ReadSingle(), Lean = r.ReadSingle(), Wheelie = r.ReadByte() != 0 };
                if (count <= 0 || !Fits(intent.Throttle, 0f, 1f) || !Fits(intent.Brake, 0f, 1f) || !Fits(intent.Steer, -1f, 1f) || !Fits(intent.Lean, -1f, 1f))
                { why = "holds an impossible intent"; return null; }
                total += count;
                ride.Runs.Add((count, intent));
            }
            if (total != ride.Steps) { why = "has runs of " + total + " steps for a ride of " + ride.Steps; return null; }
            int keys = r.ReadInt32();
            if (keys != (ride.Steps + GhostRide.KeyEvery - 1) / GhostRide.KeyEvery) { why = "holds " + keys + " key poses for " + ride.Steps + " steps"; return null; }
            for (int i = 0; i < keys; i++)
            {
                var k = new GhostKey { Crashed = r.ReadByte() != 0, Position = V(r), Rotation = new Quaternion(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle()), Velocity = V(r), Spin = V(r) };
                if (!Finite(k.Position) || !Finite(k.Velocity) || !Finite(k.Spin) || !(MathF.Abs(k.Rotation.Length() - 1f) < 0.01f))
                { why = "holds an impossible pose"; return null; }
                ride.Keys.Add(k);
            }
            if (r.BaseStream.Position != r.BaseStream.Length) { why = "has bytes after its end"; return null; }
            return ride;
        }
        catch (EndOfStreamException) { why = "is cut short"; return null; }
    }

    static Vector3 V(BinaryReader r) => new(r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
    static bool Fits(float v, float lo, float hi) => v >= lo && v <= hi;
    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z) && v.LengthSquared() < 1e10f;

    public static ulong Fnv(ReadOnlySpan<byte> bytes)
    {
        ulong h = 14695981039346656037UL;
        foreach (var b in bytes) { h ^= b; h *= 1099511628211UL; }
        return h;
    }
}

/// <summary>
/// The ghosts of this run's player: one small file per stunt level in the data folder, written with
/// the store's crash-safe swap, read only when it is a regular file within the size cap. A run with
/// no data folder keeps its ghosts in memory until it ends.
/// </summary>
public sealed class GhostBank
{
    readonly string? _folder;
    readonly GameLog _log;
    readonly Dictionary<int, GhostRide> _memory = new();

    GhostBank(string? folder, GameLog log) { _folder = folder; _log = log; }

    public static GhostBank Of(World world)
    {
        var bank = world.Get<GhostBank>();
        if (bank == null)
        {
            bank = new GhostBank(world.Get<DataFolder>()?.Path, world.Log);
            world.Provide(bank);
        }
        return bank;
    }

    public string? PathOf(int level) => _folder == null ? null : Path.Combine(Path.GetFullPath(_folder), GhostFile.FileName(level));

    /// <summary>The level's ghost when there is one for this layout (taken with the ghost's own bike); a file that cannot be used is left alone with one log line.</summary>
    public GhostRide? Load(int level, Func<int, ulong> layoutForBike)
    {
        GhostRide? ride;
        if (_folder == null) _memory.TryGetValue(level, out ride);
        else
        {
            var file = new KeptFile(_folder, GhostFile.FileName(level), GhostFile.MaxBytes);
            var bytes = file.Read(out var why, out bool missing);
            if (missing) return null;
            if (bytes == null) { _log.Error("ghost: " + file.FilePath + " " + why + "; no ghost for this level"); return null; }
            ride = GhostFile.Decode(bytes, out why);
            if (ride == null) { _log.Error("ghost: " + file.FilePath + " " + why + "; no ghost for this level"); return null; }
        }
        if (ride == null) return null;
        if (ride.Level != level || ride.Layout != layoutForBike(ride.Bike))
        {
            _log.Info("ghost: stunt level " + (level + 1) + " has changed since its ghost was ridden; the old ghost is dropped");
            return null;
        }
        return ride;
    }

    /// <summary>Keeps a ride as the level's ghost; false (with a log line) when it could not be written.</summary>
    public bool Save(GhostRide ride)
    {
        if (_folder == null) { _memory[ride.Level] = ride; return true; }
        var bytes = GhostFile.Encode(ride);
        var file = new KeptFile(_folder, GhostFile.FileName(ride.Level), GhostFile.MaxBytes);
        var failed = file.Write(bytes);
        if (failed == null) return true;
        _log.Error("ghost: could not keep the ride of stunt level " + (ride.Level + 1) + " in " + file.FilePath + ": " + failed);
        return false;
    }
}
