using Dustline.Game.Shell;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Levels;

/// <summary>
/// One race: its controller, the director that runs it, the finish line that decides it and the
/// race interface that shows it. Made by the race scene's builder and handed to the scene, so it
/// ends with the scene. The finish line tells the session the player made the podium; the race
/// interface hears it and shows the results from the director, so no part calls back into the
/// one that called it.
/// </summary>
public sealed class RaceSession
{
    /// <summary>The race scene's controller (pause, home, next level, the complete panels).</summary>
    public RaceGameManager? Controller;
    public RaceDirector? Director;
    public LevelsController? FinishLine;
    /// <summary>The race interface: results board, loading panel, restart and exit.</summary>
    public RaceInterface? Screen;

    RaceDisplay? _display;

    /// <summary>The race's track, display, panels and sounds; checked as the builder hands them over.</summary>
    public RaceDisplay Display
    {
        get => _display ?? throw new InvalidOperationException("the race has no display: its scene builder did not hand one over");
        set => _display = ScreenParts.Checked(value);
    }

    public bool HasDisplay => _display != null;

    /// <summary>Raised by the finish line when the player comes in among the first three.</summary>
    public event Action? PlayerWon;

    internal void ReportPlayerWon() => PlayerWon?.Invoke();

    /// <summary>The race of <paramref name="scene"/>, or null outside a race.</summary>
    public static RaceSession? Of(Scene scene) => scene.Get<RaceSession>();
}
