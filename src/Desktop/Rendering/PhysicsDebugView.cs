using System.Numerics;
using Dustline.Platform.Physics;
using Dustline.Platform.Render;
using Dustline.Platform.Runtime;
using Raylib_cs;

namespace Dustline.Desktop.Rendering;

/// <summary>
/// Lines over the 3D scene for the physics of the active scene: colliders by kind, contact points
/// with their normals, and the latest ray and sphere casts. F3 toggles it; it costs nothing when off.
/// </summary>
internal sealed class PhysicsDebugView : IPhysicsDebugDrawer
{
    public bool Visible { get; private set; }

    public void Toggle(World world)
    {
        Visible = !Visible;
        world.ActiveScene.Physics.RecordCasts = Visible;
        world.PersistentScene.Physics.RecordCasts = Visible;
    }

    /// <summary>A new scene starts recording casts if the view is on.</summary>
    public void SceneLoaded(Scene scene) => scene.Physics.RecordCasts = Visible;

    /// <summary>Draws over what the scene renderer drew, through the same camera.</summary>
    public void Draw(World world, SceneRenderer scene)
    {
        if (!Visible || !scene.LastHadCamera) return;
        Rlgl.DrawRenderBatchActive();
        var projection = Rlgl.GetMatrixProjection();
        // Raylib takes column-vector matrices; ours multiply row vectors.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(scene.LastViewProjection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.Begin(DrawMode.Lines);
        world.PersistentScene.Physics.DrawDebug(this);
        world.ActiveScene.Physics.DrawDebug(this);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
        Rlgl.SetMatrixProjection(projection);
    }

    public void Line(Vector3 from, Vector3 to, Colour colour)
    {
        Rlgl.Color4ub(Byte(colour.R), Byte(colour.G), Byte(colour.B), Byte(colour.A));
        Rlgl.Vertex3f(from.X, from.Y, from.Z);
        Rlgl.Vertex3f(to.X, to.Y, to.Z);
    }

    static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
