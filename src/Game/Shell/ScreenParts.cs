using System.Reflection;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Shell;

/// <summary>
/// A screen's parts as its scene's builder made them, handed to the screen's controller, which uses
/// them instead of looking anything up by name. Every public field is a part that must exist: the
/// hand-over checks them, so a builder that leaves one out (or makes one without the component it
/// needs) fails the scene build, and the world logs which part. The objects keep their names for
/// scripts and tests that find them.
/// </summary>
public abstract class ScreenParts
{
    /// <summary>What a failure calls these parts: "ride screen", "race screen", ...</summary>
    public abstract string What { get; }

    /// <summary>Throws, naming the part, when one is missing or a list of parts has a gap.</summary>
    public void Check()
    {
        // Once per scene build; the fields are the parts.
        foreach (var f in GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            var v = f.GetValue(this);
            if (v == null) throw new InvalidOperationException("the " + What + " part " + f.Name + " is missing");
            if (v is Array list)
                for (int i = 0; i < list.Length; i++)
                {
                    var item = list.GetValue(i);
                    if (item == null) throw new InvalidOperationException("the " + What + " part " + f.Name + "[" + i + "] is missing");
                    if (item is ScreenParts inner) inner.Check();
                }
            else if (v is ScreenParts nested) nested.Check();
        }
    }

    /// <summary>The parts after <see cref="Check"/>: what a controller's setter keeps.</summary>
    public static T Checked<T>(T parts) where T : ScreenParts
    {
        ArgumentNullException.ThrowIfNull(parts);
        parts.Check();
        return parts;
    }

    /// <summary>The error a controller gives when used without the parts its builder should have handed over.</summary>
    public static InvalidOperationException NotHanded(Component controller, string what) =>
        new(controller.Object.Name + " has no " + what + ": its scene builder did not hand one over");

    /// <summary>
    /// For a controller's creation: true, after one logged error and with the controller switched
    /// off, when its builder handed no parts over (the build that failed has said why).
    /// </summary>
    public static bool Missing(Component controller, ScreenParts? parts, string what)
    {
        if (parts != null) return false;
        controller.Log.Error(NotHanded(controller, what).Message);
        controller.Enabled = false;
        return true;
    }

    /// <summary>The component a part needs, or a build failure that says which part lacks it.</summary>
    public static T Part<T>(SceneObject o) where T : class =>
        o.GetComponentInChildren<T>(includeInactive: true) ?? throw new InvalidOperationException("the screen part \"" + o.Name + "\" has no " + typeof(T).Name);
}
