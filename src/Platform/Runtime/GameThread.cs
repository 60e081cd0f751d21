using System.Collections.Concurrent;

namespace Dustline.Platform.Runtime;

/// <summary>
/// Brings outside callbacks (ads, remote configuration, HTTP) onto the game thread:
/// anything posted runs at the start of the next frame.
/// </summary>
public sealed class GameThread
{
    readonly ConcurrentQueue<Action> _queue = new();

    public void Post(Action action) => _queue.Enqueue(action);

    public int Pending => _queue.Count;

    internal void Drain(GameLog log)
    {
        // Only what was queued before this frame: callbacks posted while draining wait a frame.
        int n = _queue.Count;
        for (int i = 0; i < n && _queue.TryDequeue(out var a); i++)
        {
            try { a(); }
            catch (Exception e) { log.Error("game thread callback failed: " + e.Message); }
        }
    }
}
