using System.Globalization;
using System.Text;
using Dustline.Platform.Input;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Dustline.Platform.Store;

namespace Dustline.Game.Shell;

/// <summary>
/// The player's own set-up, kept in "controls.cfg" in the data folder, apart from the settings
/// store so the highway's wipe-all keeps it: the bound keys and pad controls, the display mode,
/// and the music and effects volumes. (The master volume and the graphics quality are the
/// store's "volume" and "QualityLevel", shared with the highway's options panel.) A file that is
/// missing, cut short or names what the game does not know gives the defaults for what cannot be
/// read, with one log line. Changes are written once at the end of the frame that made them.
/// </summary>
public sealed class ControlsFile
{
    public const string FileName = "controls.cfg";
    public const int MaxBytes = 16 * 1024;
    const int Version = 1;
    const string EndLine = "end";

    readonly World _world;
    readonly KeptFile? _file;
    bool _dirty, _saveFailing;

    ControlsFile(World world, string? folder)
    {
        _world = world;
        if (folder != null) _file = new KeptFile(folder, FileName, MaxBytes);
    }

    /// <summary>The file, or null for a run without a data folder (then nothing is kept).</summary>
    public string? FilePath => _file?.FilePath;

    /// <summary>Reads the file into the world's action table, display mode and volumes, and keeps them written from now on.</summary>
    public static ControlsFile Attach(World world, string? folder)
    {
        var f = new ControlsFile(world, folder);
        f.Load();
        var map = Controls.Of(world);
        map.Changed += f.MarkDirty;
        world.Display.Changed += _ => f.MarkDirty();
        world.FrameEnded += f.SaveIfDirty;
        world.Provide(f);
        return f;
    }

    public static ControlsFile? Of(World world) => world.Get<ControlsFile>();

    public void MarkDirty() => _dirty = true;

    /// <summary>Sets the music volume and keeps it.</summary>
    public void SetMusic(float v) { _world.Audio.MusicVolume = v; MarkDirty(); }

    public void SetEffects(float v) { _world.Audio.EffectsVolume = v; MarkDirty(); }

    void Load()
    {
        if (_file == null) return;
        var bytes = _file.Read(out var why, out bool missing);
        if (missing)
        {
            _world.Log.Info("controls: no " + FileName + " yet; the default controls are used");
            return;
        }
        if (bytes == null)
        {
            _world.Log.Error("controls: " + _file.FilePath + " " + why + "; the default controls are used");
            return;
        }
        var problems = Apply(Encoding.UTF8.GetString(bytes));
        if (problems.Count > 0)
            _world.Log.Error("controls: " + _file.FilePath + " " + string.Join(", ", problems) + "; what could not be read keeps its default");
    }

    /// <summary>Takes what it can read of a file's text; returns what was wrong with the rest (empty when all was well).</summary>
    public List<string> Apply(string text)
    {
        var problems = new List<string>();
        var map = Controls.Of(_world);
        var rows = new List<(int, Binding)>();
        var display = _world.Display.Current;
        bool ended = false, versioned = false;
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            if (ended) { problems.Add("has lines after its end"); break; }
            if (line == EndLine) { ended = true; continue; }
            int eq = line.IndexOf('=');
            if (eq <= 0) { problems.Add("has an unreadable line " + lineNo); continue; }
            string name = line[..eq].Trim(), value = line[(eq + 1)..].Trim();
            switch (name)
            {
                case "version":
                    if (value != Version.ToString(CultureInfo.InvariantCulture)) { problems.Add("is of another version (" + value + ")"); return problems; }
                    versioned = true;
                    break;
                case "fullscreen": if (Flag(value) is { } fs) display = display with { Fullscreen = fs }; else Bad(); break;
                case "vsync": if (Flag(value) is { } vs) display = display with { VSync = vs }; else Bad(); break;
                case "window":
                {
                    var wh = value.Split('x');
                    if (wh.Length == 2 && Int(wh[0]) is { } w && Int(wh[1]) is { } h && w >= 320 && h >= 240 && w <= 8192 && h <= 8192) display = display with { Width = w, Height = h };
                    else Bad();
                    break;
                }
                case "frame-cap": if (Int(value) is { } cap && cap >= 0 && cap <= 1000) display = display with { FrameCap = cap }; else Bad(); break;
                case "music": if (Volume(value) is { } mv) _world.Audio.MusicVolume = mv; else Bad(); break;
                case "effects": if (Volume(value) is { } ev) _world.Audio.EffectsVolume = ev; else Bad(); break;
                default:
                {
                    int action = map.IndexOf(name);
                    if (action < 0) { problems.Add("names an unknown action \"" + name + "\""); break; }
                    if (ParseBinding(value) is { } b) rows.Add((action, b));
                    else Bad();
                    break;
                }
            }

            void Bad() => problems.Add("has an unreadable " + name + " (line " + lineNo + ")");
        }
        if (!versioned) problems.Insert(0, "has no version line");
        if (!ended) problems.Add("is cut short");
        var mended = map.Load(rows);
        if (mended.Count > 0) problems.Add("gives one key to two actions (" + string.Join(", ", mended) + ")");
        _world.Display.SetStarting(display);
        return problems;
    }

    /// <summary>"Up, LeftShift, RightTrigger": key, second key, pad control ("None" for an empty slot).</summary>
    static Binding? ParseBinding(string value)
    {
        var parts = value.Split(',');
        if (parts.Length != 3) return null;
        if (!Enum.TryParse<Key>(parts[0].Trim(), false, out var key) || !Enum.IsDefined(key)
            || !Enum.TryParse<Key>(parts[1].Trim(), false, out var alt) || !Enum.IsDefined(alt)
            || !Enum.TryParse<PadControl>(parts[2].Trim(), false, out var pad) || !Enum.IsDefined(pad)) return null;
        // A number is a valid enum parse but never a name we wrote.
        if (char.IsDigit(parts[0].Trim()[0]) || char.IsDigit(parts[1].Trim()[0]) || char.IsDigit(parts[2].Trim()[0])) return null;
        return new Binding(key, alt, pad);
    }

    static bool? Flag(string v) => v == "1" ? true : v == "0" ? false : null;

    static int? Int(string v) => int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) ? n : null;

    static float? Volume(string v) =>
        float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f >= 0 && f <= 1 ? f : null;

    /// <summary>The file's text for the world's current set-up.</summary>
    public string Encode()
    {
        var sb = new StringBuilder();
        sb.Append("# Dustline controls and display. Keys, second keys and gamepad controls per action.\n");
        sb.Append("version=").Append(Version).Append('\n');
        var map = Controls.Of(_world);
        for (int i = 0; i < map.Count; i++)
        {
            var b = map[i];
            sb.Append(map.Def(i).Name).Append('=').Append(b.Key).Append(", ").Append(b.AltKey).Append(", ").Append(b.Pad).Append('\n');
        }
        var d = _world.Display.Current;
        sb.Append("fullscreen=").Append(d.Fullscreen ? 1 : 0).Append('\n');
        sb.Append("window=").Append(d.Width.ToString(CultureInfo.InvariantCulture)).Append('x').Append(d.Height.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("vsync=").Append(d.VSync ? 1 : 0).Append('\n');
        sb.Append("frame-cap=").Append(d.FrameCap.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("music=").Append(_world.Audio.MusicVolume.ToString("0.###", CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("effects=").Append(_world.Audio.EffectsVolume.ToString("0.###", CultureInfo.InvariantCulture)).Append('\n');
        sb.Append(EndLine).Append('\n');
        return sb.ToString();
    }

    void SaveIfDirty()
    {
        if (!_dirty) return;
        _dirty = false;
        SaveNow();
    }

    /// <summary>Writes the file now; a failure is logged once until a write succeeds again.</summary>
    public void SaveNow()
    {
        if (_file == null) return;
        var why = _file.Write(Encoding.UTF8.GetBytes(Encode()));
        if (why == null) { _saveFailing = false; return; }
        if (!_saveFailing) _world.Log.Error("controls: " + FileName + " could not be saved (" + why + "); the choices hold for this run");
        _saveFailing = true;
    }
}

/// <summary>The two settings the highway's options panel shares with the settings screen: one stored key each, one way to set it.</summary>
public static class SharedSettings
{
    /// <summary>Stores and applies a graphics quality level, as the highway's quality dropdown does.</summary>
    public static void SetQuality(World world, int level)
    {
        world.Store.SetInt(Keys.QualityLevel, level);
        world.Graphics.QualityLevel = level;
        world.Store.SetInt(Keys.QualityLevelChanged, 1);
    }

    /// <summary>The quality the player chose, or the platform's own until they have.</summary>
    public static int Quality(World world) =>
        world.Store.GetInt(Keys.QualityLevelChanged, 0) == 1 ? world.Store.GetInt(Keys.QualityLevel, 0) : world.Graphics.QualityLevel;

    /// <summary>Stores and applies the master volume, the "volume" of the highway's slider.</summary>
    public static void SetMasterVolume(World world, float v)
    {
        world.Audio.MasterVolume = v;
        world.Store.SetFloat(Keys.Volume, world.Audio.MasterVolume);
    }

    /// <summary>At start: a quality and a master volume the player chose before take effect at once.</summary>
    public static void ApplyStored(World world)
    {
        if (world.Store.GetInt(Keys.QualityLevelChanged, 0) == 1) world.Graphics.QualityLevel = world.Store.GetInt(Keys.QualityLevel, 0);
        if (world.Store.HasKey(Keys.Volume)) world.Audio.MasterVolume = world.Store.GetFloat(Keys.Volume, 0f);
    }
}
