using System.Numerics;

namespace BusGame.Desktop;

/// <summary>One uploaded piece of an engine mesh, with a bounding sphere in the mesh's own space for culling.</summary>
internal readonly record struct GpuPart(Raylib_cs.Mesh Mesh, Vector3 Center, float Radius);
