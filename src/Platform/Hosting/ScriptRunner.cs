using System.Globalization;
using System.Numerics;
using System.Text;
using Dustline.Platform.Input;
using Dustline.Platform.Runtime;
using Dustline.Platform.Ui;

namespace Dustline.Platform.Hosting;

public enum ScriptState { Running, Done, Failed }

/// <summary>
/// Plays a scenario, one step a line, on either host:
/// wait S | click NAME | hold KEY S | press KEY | release KEY | pointer X Y S | set KEY int|float VALUE |
/// expect-scene NAME | expect-store KEY VALUE | expect-active NAME | expect-text NAME TEXT | screenshot NAME.
/// A pressed key stays down across the later steps until it is released (or the scenario ends).
/// Names with spaces go in double quotes (a last argument may also run to the end of the line).
/// Prints "ok: STEP" or "failed: STEP: WHY" for each step and stops at the first failure.
/// </summary>
public sealed class ScriptRunner
{
    readonly List<(int Line, string Text, string[] Args)> _steps = new();
    int _index;
    // State of the step in progress.
    bool _begun;
    double _until;
    long _framesLeft;
    int _clickPhase;
    Key _heldKey;
    Vector2 _pointer;

    public ScriptRunner(IEnumerable<string> lines)
    {
        int n = 0;
        foreach (var raw in lines)
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            _steps.Add((n, line, Tokenise(line)));
        }
    }

    /// <summary>A scenario is a few kilobytes of text; a file larger than this is refused unread.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>The longest a wait, hold or pointer step may last, in seconds: a step always ends.</summary>
    public const float MaxStepSeconds = 3600f;

    /// <summary>How far off the canvas a pointer step may point.</summary>
    const float MaxPointerCoordinate = 100_000f;

    /// <summary>Reads a scenario file; throws <see cref="InvalidDataException"/> for anything but a regular text file within the cap.</summary>
    public static ScriptRunner FromFile(string path)
    {
        if (!TryFromFile(path, out var runner, out var why)) throw new InvalidDataException("the script " + path + " " + why);
        return runner!;
    }

    /// <summary>Reads a scenario file, or says why it cannot be played (missing, a folder, a pipe, too large, unreadable).</summary>
    public static bool TryFromFile(string path, out ScriptRunner? runner, out string why)
    {
        runner = null;
        var read = Store.RegularFile.Read(path, MaxFileBytes);
        if (!read.Ok)
        {
            why = read.Outcome == Store.ReadOutcome.Missing ? "does not exist" : read.Why;
            return false;
        }
        var text = new UTF8Encoding(false).GetString(read.Bytes!);
        if (text.Length > 0 && text[0] == '\uFEFF') text = text[1..];
        runner = new ScriptRunner(text.Split('\n'));
        why = "";
        return true;
    }

    public int StepCount => _steps.Count;
    public string? FailedStep { get; private set; }
    public string? FailureReason { get; private set; }

    public static string[] Tokenise(string line)
    {
        var list = new List<string>();
        var sb = new StringBuilder();
        bool quoted = false, any = false;
        foreach (char ch in line)
        {
            if (ch == '"') { quoted = !quoted; any = true; continue; }
            if (char.IsWhiteSpace(ch) && !quoted)
            {
                if (any) { list.Add(sb.ToString()); sb.Clear(); any = false; }
                continue;
            }
            sb.Append(ch); any = true;
        }
        if (any) list.Add(sb.ToString());
        return list.ToArray();
    }

    /// <summary>Everything after the verb and <paramref name="skip"/> arguments, as one name.</summary>
    static string Rest(string[] a, int from) => a.Length <= from ? "" : string.Join(' ', a, from, a.Length - from);

    /// <summary>
    /// Runs the instant steps and sets up the input of the next frame. <paramref name="screenshot"/>
    /// saves a picture and returns null, or returns why it could not; null means no window.
    /// </summary>
    public ScriptState BeforeFrame(World world, TextWriter output, Func<string, string?>? screenshot)
    {
        while (_index < _steps.Count)
        {
            var (_, text, a) = _steps[_index];
            string verb = a[0];
            string? error;
            bool finished;
            try { (finished, error) = Advance(world, verb, a, screenshot); }
            catch (Exception e) { (finished, error) = (true, e.Message); }
            if (error != null)
            {
                FailedStep = text; FailureReason = error;
                output.WriteLine("failed: " + text + ": " + error);
                output.Flush();
                ReleaseInput(world);
                return ScriptState.Failed;
            }
            if (!finished) return ScriptState.Running;
            output.WriteLine("ok: " + text);
            output.Flush();
            _index++;
            _begun = false;
        }
        ReleaseInput(world);
        return ScriptState.Done;
    }

    /// <summary>Called after each frame the step was waiting on.</summary>
    public void AfterFrame(World world)
    {
        if (_framesLeft > 0) _framesLeft--;
    }

    static void ReleaseInput(World world)
    {
        foreach (var k in Enum.GetValues<Key>()) world.Input.SetKey(k, false);
    }

    (bool Finished, string? Error) Advance(World w, string verb, string[] a, Func<string, string?>? screenshot)
    {
        switch (verb)
        {
            case "wait":
            {
                if (a.Length != 2) return (true, "usage: wait SECONDS");
                if (!TrySeconds(a[1], out float s)) return (true, SecondsUsage("wait SECONDS", a[1]));
                if (!_begun) { _begun = true; _until = w.Time.Time + s - 1e-9; _framesLeft = (long)(s * 600) + 600; }
                if (w.Time.Time >= _until) return (true, null);
                if (_framesLeft == 0) return (true, "game time did not advance (time scale " + w.Time.TimeScale.ToString(CultureInfo.InvariantCulture) + ")");
                return (false, null);
            }
            case "click":
            {
                string name = Rest(a, 1);
                if (name.Length == 0) return (true, "usage: click NAME");
                if (!_begun)
                {
                    var target = FindButton(w, name);
                    if (target == null) return (true, "no active button named " + name);
                    var why = w.Ui.WhyNotClickable(target);
                    if (why != null) return (true, why);
                    _pointer = w.Ui.RectOf(target.GetComponent<UiRect>()!).Center;
                    _begun = true; _clickPhase = 0;
                }
                // One frame pressed, one frame released: the click lands on the release.
                if (_clickPhase == 0) { w.Input.SetPointer(_pointer, true); _clickPhase = 1; return (false, null); }
                if (_clickPhase == 1) { w.Input.SetPointer(_pointer, false); _clickPhase = 2; return (false, null); }
                return (true, null);
            }
            case "hold":
            {
                if (a.Length != 3 || !TryKey(a[1], out var key))
                    return (true, "usage: hold KEY SECONDS (" + KeyNames + ")");
                if (!TrySeconds(a[2], out float s)) return (true, SecondsUsage("hold KEY SECONDS", a[2]));
                if (!_begun) { _begun = true; _heldKey = key; _until = w.Time.Time + s - 1e-9; _framesLeft = (long)(s * 600) + 600; }
                if (w.Time.Time >= _until || _framesLeft == 0) { w.Input.SetKey(_heldKey, false); return (true, null); }
                w.Input.SetKey(_heldKey, true);
                return (false, null);
            }
            case "press":
            case "release":
            {
                if (a.Length != 2 || !TryKey(a[1], out var key)) return (true, "usage: " + verb + " KEY (" + KeyNames + ")");
                w.Input.SetKey(key, verb == "press");
                return (true, null);
            }
            case "pointer":
            {
                if (a.Length != 4 || !TryCoordinate(a[1], out float x) || !TryCoordinate(a[2], out float y))
                    return (true, "usage: pointer X Y SECONDS (X and Y on the 1280x720 canvas)");
                if (!TrySeconds(a[3], out float s)) return (true, SecondsUsage("pointer X Y SECONDS", a[3]));
                if (!_begun) { _begun = true; _until = w.Time.Time + s - 1e-9; _framesLeft = (long)(s * 600) + 600; _clickPhase = 0; }
                var p = new Vector2(x, y);
                if (_clickPhase == 0)
                {
                    // Held for at least one frame, then for the rest of the seconds.
                    if (!w.Input.PointerHeld || (w.Time.Time < _until && _framesLeft > 0)) { w.Input.SetPointer(p, true); return (false, null); }
                    _clickPhase = 1;
                }
                if (_clickPhase == 1) { w.Input.SetPointer(p, false); _clickPhase = 2; return (false, null); }
                return (true, null);
            }
            case "set":
            {
                if (a.Length != 4) return (true, "usage: set KEY int|float VALUE");
                if (a[2] == "int" && int.TryParse(a[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out int iv)) w.Store.SetInt(a[1], iv);
                else if (a[2] == "float" && TryFloat(a[3], out float fv)) w.Store.SetFloat(a[1], fv);
                else return (true, "usage: set KEY int|float VALUE");
                return (true, null);
            }
            case "expect-scene":
            {
                string name = Rest(a, 1);
                if (w.IsLoadPending) return (false, null); // a load asked for this frame lands before the next
                return (true, w.ActiveScene.Name == name ? null : "active scene is " + w.ActiveScene.Name);
            }
            case "expect-store":
            {
                if (a.Length != 3) return (true, "usage: expect-store KEY VALUE");
                if (a[2].Contains('.') && TryFloat(a[2], out float f))
                {
                    float got = w.Store.GetFloat(a[1]);
                    return (true, MathF.Abs(got - f) < 1e-4f ? null : a[1] + " is " + got.ToString(CultureInfo.InvariantCulture));
                }
                if (!int.TryParse(a[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return (true, "usage: expect-store KEY VALUE");
                int gi = w.Store.GetInt(a[1]);
                return (true, gi == v ? null : a[1] + " is " + gi);
            }
            case "wait-active":
            {
                // For what comes after a count or an animation whose length the ride decides.
                if (a.Length < 3 || !TrySeconds(a[^1], out float limit)) return (true, "usage: wait-active NAME SECONDS");
                string name = string.Join(' ', a[1..^1]);
                if (w.Find(name) != null) return (true, null);
                if (!_begun) { _begun = true; _until = w.Time.Time + limit - 1e-9; _framesLeft = (long)(limit * 600) + 600; }
                if (w.Time.Time >= _until) return (true, name + " is not active after " + a[^1] + " s");
                if (_framesLeft == 0) return (true, "game time did not advance (time scale " + w.Time.TimeScale.ToString(CultureInfo.InvariantCulture) + ")");
                return (false, null);
            }
            case "expect-active":
            {
                string name = Rest(a, 1);
                return (true, w.Find(name) != null ? null : name + " is not active");
            }
            case "expect-text":
            {
                if (a.Length < 3) return (true, "usage: expect-text NAME TEXT");
                var o = w.Find(a[1]);
                if (o == null) return (true, a[1] + " is not active");
                var t = o.GetComponentInChildren<UiText>();
                if (t == null) return (true, a[1] + " has no text");
                string want = Rest(a, 2);
                return (true, t.Text == want ? null : "text is \"" + t.Text + "\"");
            }
            case "screenshot":
            {
                string name = Rest(a, 1);
                if (name.Length == 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.Contains(".."))
                    return (true, "usage: screenshot NAME (a plain file name)");
                if (screenshot == null) return (true, null); // no window: nothing to capture
                return (true, screenshot(name));
            }
            default:
                // A step the game itself answers (its own verbs), when it offers any.
                if (w.Get<ScriptSteps>() is { } game && game.Knows(verb))
                {
                    var answer = game.Run(w, verb, a);
                    if (!ReferenceEquals(answer, ScriptSteps.NotYet)) return (true, answer);
                    if (!_begun) { _begun = true; _framesLeft = game.FramesFor(verb, a); }
                    return _framesLeft == 0 ? (true, "did not happen within " + game.FramesFor(verb, a) + " frames") : (false, null);
                }
                return (true, "unknown step " + verb);
        }
    }

    static SceneObject? FindButton(World w, string name)
    {
        SceneObject? fallback = null;
        foreach (var scene in new[] { w.ActiveScene, w.PersistentScene })
            foreach (var o in scene.Objects)
            {
                if (o.Name != name || !o.ActiveInHierarchy) continue;
                if (o.GetComponent<UiButton>() != null)
                {
                    if (w.Ui.WhyNotClickable(o) == null) return o;
                    fallback ??= o;
                }
            }
        return fallback;
    }

    /// <summary>A key by its name ("Left", "space"); a number is not a key, whatever the list's order.</summary>
    static bool TryKey(string name, out Key key)
    {
        key = Key.None;
        if (name.Length == 0 || !char.IsLetter(name[0])) return false;
        return Enum.TryParse(name, true, out key) && key != Key.None && Enum.IsDefined(key);
    }

    const string KeyNames = "a key name such as Left, Space, Enter, A, Digit1 or F5";

    static bool TryFloat(string s, out float v) => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v);

    /// <summary>A step's length: a finite number from 0 to <see cref="MaxStepSeconds"/>, so its frame budget stays small.</summary>
    static bool TrySeconds(string text, out float seconds) =>
        TryFloat(text, out seconds) && float.IsFinite(seconds) && seconds >= 0 && seconds <= MaxStepSeconds;

    static string SecondsUsage(string usage, string given) =>
        "usage: " + usage + " (seconds from 0 to " + MaxStepSeconds.ToString(CultureInfo.InvariantCulture) + ", not " + given + ")";

    static bool TryCoordinate(string text, out float v) =>
        TryFloat(text, out v) && float.IsFinite(v) && MathF.Abs(v) <= MaxPointerCoordinate;
}

/// <summary>
/// Steps of a scenario that the game adds to the runner's own: each verb runs at once and returns
/// null when it succeeded or why it failed, or <see cref="NotYet"/> to be asked again next frame.
/// Provided to the world by the game.
/// </summary>
public sealed class ScriptSteps
{
    readonly Dictionary<string, Func<World, string[], string?>> _steps = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<string[], long>> _frames = new(StringComparer.Ordinal);

    /// <summary>What a step answers while what it waits for has not happened: it is asked again next frame.</summary>
    public static readonly string NotYet = new('n', 1);

    /// <summary>How many frames a waiting step is asked again before it fails.</summary>
    public const int MaxWaitFrames = 60 * 60;

    public void Add(string verb, Func<World, string[], string?> run) => _steps[verb] = run;

    /// <summary>A step that waits as long as its own arguments say: <paramref name="frames"/> gives how many frames it is asked again.</summary>
    public void Add(string verb, Func<World, string[], string?> run, Func<string[], long> frames)
    {
        _steps[verb] = run;
        _frames[verb] = frames;
    }

    /// <summary>How many frames a waiting step of this verb is asked again before it fails.</summary>
    public long FramesFor(string verb, string[] args) => _frames.TryGetValue(verb, out var f) ? Math.Max(1, f(args)) : MaxWaitFrames;

    public bool Knows(string verb) => _steps.ContainsKey(verb);

    public string? Run(World world, string verb, string[] args) => _steps[verb](world, args);
}
