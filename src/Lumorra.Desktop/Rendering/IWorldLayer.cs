using Lumorra.Engine;

namespace Lumorra.Desktop.Rendering;

/// <summary>
/// Something the renderer draws inside the 3-D pass after the meshes (particles, debris), with the
/// camera already set. Registered on the renderer so that each drawer stays in its own file.
/// </summary>
public interface IWorldLayer
{
    void Draw3D(Runtime runtime, Camera camera);
}
