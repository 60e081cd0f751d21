using System.Numerics;
using Dustline.Game.Shell;
using Dustline.Game.Vehicles;
using Dustline.Platform.Audio;
using Dustline.Platform.Physics;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Levels;

/// <summary>Tags and trigger names the course content uses exactly.</summary>
public static class CourseTags
{
    public const string Player = "Player", Opponent = "Opponent", Coin = "Coin", CheckPoint = "CheckPoint";
    public const string DieTrigger = "DieTrigger", ActivateCar = "Activate_Car_Script", CameraChanger = "cameraChanger",
        CameraChangerRamp = "cameraChangerRamp", CheckPointImage = "CHECK POINT 3";

    /// <summary>
    /// A collider counts as tagged when its own object or the object of the body it belongs to carries
    /// the tag, so a bike whose wheels are child colliders enters as the "Player" it is.
    /// </summary>
    public static bool Has(Collider c, string tag)
    {
        if (c.Object.Tag == tag) return true;
        var body = c.AttachedBody;
        return body != null && body.Object.Tag == tag;
    }
}

/// <summary>
/// The finish of a stunt level: pays 50 "Coins", advances the stunt progress and shows the complete
/// panel; past the last level it shows the all-complete panel instead. It fires once per ride: the
/// several colliders of one bike that carry the tag do not pay twice.
/// </summary>
public sealed class StuntFinish : Component
{
    public const int Reward = 50;

    bool _fired;

    public bool Fired => _fired;

    /// <summary>The rider crossed the finish (once a ride), after the panels and progress are set.</summary>
    public event Action? Reached;

    protected override void OnTriggerEntered(Collider other)
    {
        if (!CourseTags.Has(other, CourseTags.Player) && !CourseTags.Has(other, CourseTags.Opponent)) return;
        if (_fired) return;
        // A bike that has thrown its rider and tumbles on does not finish for him.
        if (other.Object.GetComponentInParent<Motorbike>() is { Crashed: true }) return;
        _fired = true;
        var gm = Scene.Get<GameManager>();
        int n = gm?.Levels.Count ?? 0;
        Log.Info("Race Complete");
        Log.Info("Stunt Level " + Store.GetInt(Keys.StuntLevel, 0) + "  Length " + n);
        if (Store.GetInt(Keys.StuntLevel, 0) >= n)
        {
            gm?.Screen.FinalCompletePanel.SetActive(true);
            Reached?.Invoke();
            return;
        }
        Balance.AddTo(Store, Keys.Coins, Reward);
        int p = Store.GetInt(Keys.PlayLevel, 0), h = Store.GetInt(Keys.StuntLevel, 0);
        gm?.Screen.CompletePanel.SetActive(true);
        if (p < h)
        {
            Store.SetInt(Keys.PlayLevel, p + 1);
            int s = Store.GetInt(Keys.StuntLevel, 0);
            Log.Info("No Need To Update Stunt Level " + s + " StuntLevel  Length " + s);
        }
        else
        {
            Store.SetInt(Keys.StuntLevel, h + 1);
            Store.SetInt(Keys.PlayLevel, Store.GetInt(Keys.StuntLevel, 0));
            int s = Store.GetInt(Keys.StuntLevel, 0);
            Log.Info("Stunt Level " + s + " StuntLevel Length " + s);
        }
        Reached?.Invoke();
    }
}

// Scene content knows this component by its all-lower-case name.
/// <summary>
/// A named trigger volume of a course; the object's own name picks what it does: "DieTrigger" fails
/// the ride, "Activate_Car_Script" starts the scripted car, "cameraChanger" (and "cameraChangerRamp")
/// swing to the slow-motion orbit view, "CHECK POINT 3" flashes the checkpoint image.
/// </summary>
public sealed class CourseTrigger : Component
{
    public const float SlowScale = 0.3f, SlowSeconds = 0.85f, RampSlowSeconds = 0.75f, CheckpointSeconds = 2.5f;

    /// <summary>The scripted vehicle whose constant motion a car-start trigger switches on (scene content).</summary>
    public SceneObject? Car;
    public SceneObject? FailPanel;
    public SceneObject? MainCamera, InsideCam, OrbitCamera;
    public SceneObject? CheckpointImage;

    AudioSource? _item;

    // The delayed calls' targets, made once rather than at every entry.
    Action? _slowEnds, _slowEndsInside, _imageEnds;

    protected override void OnCreated()
    {
        _slowEnds = EndSlowMotion;
        _slowEndsInside = EndSlowMotionOrbit;
        _imageEnds = HideCheckpointImage;
    }

    protected override void OnFirstFrame()
    {
        var gm = Scene.Get<GameManager>();
        if (gm == null) return;
        var screen = gm.Screen;
        MainCamera = screen.MainCam;
        InsideCam = screen.InsideCam;
        OrbitCamera = screen.OrbitCam;
        CheckpointImage = screen.CheckpointImage;
        FailPanel = screen.FailPanel;
        _item = screen.ItemSound;
    }

    protected override void OnTriggerEntered(Collider other)
    {
        if (!CourseTags.Has(other, CourseTags.Player)) return;
        string name = Object.Name;
        if (name.Contains(CourseTags.DieTrigger, StringComparison.Ordinal))
        {
            FailPanel?.SetActive(true);
            CameraRig.Set(MainCamera, true);
            CameraRig.Set(OrbitCamera, false);
        }
        if (name.Contains(CourseTags.ActivateCar, StringComparison.Ordinal) && Car?.GetComponent<ConstantMotion>() is { } motion)
            motion.Enabled = true;
        if (name.Contains(CourseTags.CameraChanger, StringComparison.Ordinal))
        {
            float d = name.Contains(CourseTags.CameraChangerRamp, StringComparison.Ordinal) ? RampSlowSeconds : SlowSeconds;
            if (CameraRig.IsOn(MainCamera))
            {
                CameraRig.Set(MainCamera, false);
                CameraRig.Set(OrbitCamera, true);
                Time.TimeScale = SlowScale;
                CallLater(nameof(EndSlowMotion), d, _slowEnds!);
            }
            if (CameraRig.IsOn(InsideCam))
            {
                CameraRig.Set(InsideCam, false);
                CameraRig.Set(OrbitCamera, true);
                Time.TimeScale = SlowScale;
                CallLater(nameof(EndSlowMotionOrbit), d, _slowEndsInside!);
            }
        }
        if (name.Contains(CourseTags.CheckPointImage, StringComparison.Ordinal))
        {
            CheckpointImage?.SetActive(true);
            _item?.Play();
            CallLater(nameof(HideCheckpointImage), CheckpointSeconds, _imageEnds!);
        }
    }

    public void EndSlowMotion()
    {
        CameraRig.Set(MainCamera, true);
        CameraRig.Set(OrbitCamera, false);
        Time.TimeScale = 1f;
    }

    public void EndSlowMotionOrbit()
    {
        CameraRig.Set(InsideCam, true);
        CameraRig.Set(OrbitCamera, false);
        Time.TimeScale = 1f;
    }

    public void HideCheckpointImage() => CheckpointImage?.SetActive(false);
}

/// <summary>
/// The collector on the player's bike: checkpoint markers are passed (and become the place a crash
/// puts the bike back), coins are picked up for 5 "Coins" each.
/// </summary>
public sealed class TriggerOpen : Component
{
    public const int CoinValue = 5;

    public AudioSource? Item;

    protected override void OnTriggerEntered(Collider other)
    {
        var o = other.Object;
        // A riderless bike tumbling on takes no checkpoint and no coin.
        if (Object.GetComponentInParent<Motorbike>() is { Crashed: true }) return;
        if (o.Tag == CourseTags.CheckPoint)
        {
            o.SetActive(false);
            Item?.Play();
            if (Object.GetComponentInParent<Motorbike>() is { } bike)
            {
                bike.Checkpoint = o.Transform.Position;
                bike.CheckpointFacing = CameraRig.Heading(o.Transform.Rotation);
            }
        }
        if (o.Tag == CourseTags.Coin)
        {
            o.SetActive(false);
            Balance.AddTo(Store, Keys.Coins, CoinValue);
            Item?.Play();
        }
    }
}

/// <summary>
/// Moves and turns its object at fixed rates per second (the scripted car of a course). It follows
/// game time unless <see cref="IgnoreTimeScale"/> is set.
/// </summary>
public sealed class ConstantMotion : Component
{
    /// <summary>Scene units per second, along the object's own axes when <see cref="Local"/> is set.</summary>
    public Vector3 Movement;
    /// <summary>Degrees per second about the object's axes.</summary>
    public Vector3 Rotation;
    public bool Local = true;
    public bool IgnoreTimeScale;

    protected override void OnFrame()
    {
        float dt = IgnoreTimeScale ? Time.RealDeltaTime : Time.DeltaTime;
        if (dt <= 0f) return;
        var step = Movement * dt;
        Transform.Position += Local ? Vector3.Transform(step, Transform.Rotation) : step;
        if (Rotation != Vector3.Zero) Transform.Rotate(Rotation * dt);
    }
}
