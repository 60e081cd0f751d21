using Dustline.Platform.Render;
using Dustline.Platform.Runtime;

namespace Dustline.Game.Content.Stunt;

/// <summary>The static collider a course mesh gets: the very triangles the renderer draws.</summary>
public static class CourseColliders
{
    /// <summary>Until the physics world takes triangle meshes the decks are only drawn.</summary>
    public static void Mesh(SceneObject o, Mesh mesh) { }
}
