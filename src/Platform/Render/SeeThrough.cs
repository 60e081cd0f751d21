namespace Dustline.Platform.Render;

/// <summary>Which faces of a mesh are drawn, and how a see-through ball of one colour is drawn once.</summary>
public static class SeeThrough
{
    /// <summary>
    /// A see-through unlit closed mesh (a puff of dust or smoke) shows its far side through its near
    /// side in the very same colour: two layers of alpha a over what lies behind blend exactly like
    /// one layer of <see cref="TwoLayers"/>(a). It is drawn once, front faces only: half the pixels
    /// shaded and blended for the same picture.
    /// </summary>
    public static bool OneLayer(bool generated, bool closed, bool transparent, bool unlit, bool mirrored) =>
        generated && closed && transparent && unlit && !mirrored;

    /// <summary>The alpha of one layer that covers like two layers of <paramref name="alpha"/>.</summary>
    public static float TwoLayers(float alpha) => alpha * (2f - alpha);

    /// <summary>
    /// Whether a mesh is drawn from both sides: a generated mesh unless it is closed (and not
    /// see-through, whose far side shows, unless it is drawn as one layer), anything mirrored, or a
    /// coarse copy (merged corners may turn a face round).
    /// </summary>
    public static bool TwoSided(bool generated, bool closed, bool transparent, bool unlit, bool mirrored, bool coarseCopy)
    {
        if (coarseCopy || mirrored) return true;
        if (!generated) return false;
        if (OneLayer(generated, closed, transparent, unlit, mirrored)) return false;
        return !closed || transparent;
    }
}
