using System.Diagnostics;
using Dustline.Desktop.Ui;
using Dustline.Platform.Runtime;
using Raylib_cs;

namespace Dustline.Desktop.Rendering;

/// <summary>Milliseconds of the parts of one frame, as the frame-time view shows them.</summary>
public struct FrameTimes
{
    public double Update, Physics, Scene, Ui, Driver, Total;
}

/// <summary>Parts of a frame, for the benchmark that leaves some out.</summary>
[Flags]
public enum FrameParts
{
    None = 0, Sky = 1, Shadows = 2, SeeThrough = 4, Ui = 8, Smoothing = 16,
    /// <summary>Far detailed meshes drawn in full instead of from their coarse copies.</summary>
    FarCopies = 32,
    /// <summary>Shadows drawn from every caster's full mesh and from both sides, as they were before the copies.</summary>
    ShadowCopies = 64,
    /// <summary>The scene shaded under opaque UI panels too, as it was before they covered it.</summary>
    Cover = 128,
    /// <summary>See-through unlit puffs (dust, smoke) drawn from both sides, as before they were drawn as one layer.</summary>
    OneLayer = 256,
    /// <summary>Meshes with a lighter distant copy drawn in full at every distance.</summary>
    DistantCopies = 512,
    /// <summary>Casters with coarse shadow copies (rods, limbs, hubs, built-in balls and cylinders) cast their shadow from their full mesh at every distance.</summary>
    ThinShadows = 1024,
    /// <summary>The UI's panels and icons read a white texel as text reads the font, as before they were painted flat by a shader of their own.</summary>
    UiTexel = 2048,
    /// <summary>Each UI text drawn with its item, as before texts were held back while the shapes round them were drawn.</summary>
    UiTextRuns = 4096,
    /// <summary>Drawn without the mid-frame flushes: the driver gets the whole frame at the swap.</summary>
    Flushes = 8192,
}

/// <summary>
/// How the window draws a frame, in one place for the game and the frame-rate benchmark: the 3D
/// scene (into the smoothing target at the top quality level), the physics view, then the UI
/// straight onto the window, and the timings of each part. While the frame-time view is on, the
/// driver is made to finish the scene before the UI starts and the UI before the frame is shown,
/// so each part's time includes the drawing it caused; otherwise nothing waits.
/// </summary>
public sealed class FramePipeline : IDisposable
{
    readonly SceneRenderer _scene;
    readonly UiRenderer _ui;
    readonly Smoothing _smoothing;
    readonly FrameTimeView _view = new();
    FrameTimes _times, _shown;
    long _updateStart;

    public FramePipeline(World world, Action<string>? log = null)
    {
        _scene = new SceneRenderer(world.Graphics.Textures, log);
        _ui = new UiRenderer(_scene.Textures);
        _smoothing = new Smoothing();
    }

    public SceneRenderer Scene => _scene;
    public UiRenderer Ui => _ui;
    public Smoothing Smoothing => _smoothing;
    internal PhysicsDebugView PhysicsView { get; } = new();

    /// <summary>The frame-time view (F3): update, physics, scene, UI and the driver's share.</summary>
    public bool TimesVisible { get; set; }

    /// <summary>Makes the driver finish each part before the next starts, so each part's time includes its drawing (on with the view).</summary>
    public bool FinishParts { get; set; }

    /// <summary>
    /// Hands the opaque pass to the driver before the rest of the frame, so a software renderer's
    /// raster threads shade it while the shadows, sky, see-through surfaces and UI are sent. Off
    /// by default: on a loaded machine each hand-over cost the frame time it was meant to save
    /// (every raster thread must get a core for each part handed over); the frame-rate
    /// benchmark's --flushes turns it on to measure it again.
    /// </summary>
    public bool MidFrameFlushes { get; set; }

    /// <summary>The last finished frame's parts.</summary>
    public FrameTimes Last => _times;

    /// <summary>Call just before the world's frame.</summary>
    public void BeforeWorldFrame() => _updateStart = Stopwatch.GetTimestamp();

    /// <summary>Call just after the world's frame: its time, less the physics steps, is the update.</summary>
    public void AfterWorldFrame(World world)
    {
        double all = Ms(Stopwatch.GetTimestamp() - _updateStart);
        _times.Physics = Ms(world.LastPhysicsTicks);
        _times.Update = Math.Max(0, all - _times.Physics);
    }

    /// <summary>Draws the frame between the window's begin and end of drawing.</summary>
    public void Draw(World world)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        long t0 = Stopwatch.GetTimestamp();
        var leave = _scene.LeaveOut;
        _scene.Covered.Clear();
        // One layout a frame: the covered rectangles and the UI drawn after the scene come from the
        // same list, and nothing between them changes the UI.
        var list = (leave & FrameParts.Ui) == 0 ? world.Ui.BuildDrawList() : null;
        if (list != null && (leave & FrameParts.Cover) == 0)
            UiRenderer.CollectCovered(list, world.Ui.Scale, _scene.Covered, _smoothing.Available && world.Graphics.QualityLevel >= 2 ? 2f : 0f);
        _smoothing.Begin(world.Graphics.QualityLevel >= 2 && (leave & FrameParts.Smoothing) == 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        // The finished parts of the frame-time view wait for the driver themselves.
        bool finish = TimesVisible || FinishParts;
        _scene.Flushes = MidFrameFlushes && !finish && (leave & FrameParts.Flushes) == 0;
        _scene.Draw(world, w, h);
        PhysicsView.Draw(world, _scene);
        _smoothing.End(_scene.Covered);
        if (finish) { Rlgl.DrawRenderBatchActive(); GlExtras.Finish(); }
        long t1 = Stopwatch.GetTimestamp();
        _ui.FlatShapes = (leave & FrameParts.UiTexel) == 0;
        _ui.HoldTexts = (leave & FrameParts.UiTextRuns) == 0;
        if (list != null) _ui.Draw(world, list);
        if (TimesVisible) _view.Draw(_ui.Text, _shown, world.Ui.Scale);
        if (TimesVisible || FinishParts)
        {
            Rlgl.DrawRenderBatchActive();
            GlExtras.Finish();
        }
        long t2 = Stopwatch.GetTimestamp();
        _times.Scene = Ms(t1 - t0);
        _times.Ui = Ms(t2 - t1);
    }

    /// <summary>Ends the window's drawing (the swap) and times the wait for the driver.</summary>
    public void EndDrawing()
    {
        long t0 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        _times.Driver = Ms(Stopwatch.GetTimestamp() - t0);
        _times.Total = _times.Update + _times.Physics + _times.Scene + _times.Ui + _times.Driver;
        _view.Add(_times);
        // The view shows averages over a quarter of a second, so the figures can be read.
        if (_view.Samples >= 15) _shown = _view.TakeAverage();
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public void Dispose()
    {
        _ui.Dispose();
        _scene.Dispose();
        _smoothing.Dispose();
    }
}
