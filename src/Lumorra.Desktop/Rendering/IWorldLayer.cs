namespace Lumorra.Desktop.Rendering;

/// <summary>
/// Something the renderer draws inside the 3-D pass after the meshes (particles, debris), with the
/// camera already set. Registered on the renderer so that each drawer stays in its own file.
/// <para>
/// Inside the pass: give positions in world coordinates as they are (left-handed, +z forward); the
/// view matrix carries the one mirror into raylib's space. Depth test is on, depth writes are on,
/// blending is on (alpha). Because of the mirror, GL front faces are culled: geometry wound the way
/// raylib's own primitives are (DrawCube, DrawSphere, GenMesh*) shows its outside; for flat sprites
/// facing the camera, build corners from <c>camera.Transform.Right</c> and <c>.Up</c>, or turn culling
/// off around them (Rlgl.DisableBackfaceCulling, then Rlgl.EnableBackfaceCulling).
/// </para>
/// </summary>
public interface IWorldLayer
{
    void Draw3D(Runtime runtime, Camera camera);
}
