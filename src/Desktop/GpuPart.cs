using System.Numerics;

namespace BusGame.Desktop;

/// <summary>
/// One uploaded piece of an engine mesh, with a bounding sphere in the mesh's own space for culling, and whether any
/// vertex colour is see-through (then it must be drawn with blending even in the opaque pass).
/// </summary>
internal readonly record struct GpuPart(Raylib_cs.Mesh Mesh, Vector3 Center, float Radius, bool Translucent);
