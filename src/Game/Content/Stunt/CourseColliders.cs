using Dustline.Platform.Physics;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>The static collider a course mesh gets: the very triangles the renderer draws.</summary>
public static class CourseColliders
{
    /// <summary>Dirt grips: a touch takes the geometric mean of both sides' friction.</summary>
    public const float DeckFriction = 1f;

    public static void Mesh(SceneObject o, Mesh mesh) => o.AddComponent<MeshCollider>(c => { c.Mesh = mesh; c.Friction = DeckFriction; });
}
