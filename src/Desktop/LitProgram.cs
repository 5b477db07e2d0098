using System.Numerics;
using Raylib_cs;
using RlMaterial = Raylib_cs.Material;

namespace BusGame.Desktop;

/// <summary>
/// One compiled variant of the world's shader with its uniform locations and a Raylib material that uses it.
/// Remembers the per-draw uniforms it last sent, so runs of draws with the same look upload nothing.
/// </summary>
internal sealed class LitProgram : IDisposable
{
    private readonly int _locSunDir, _locSunColor, _locAmbient, _locViewPos, _locFogRange, _locFogColor, _locUnlit, _locEmissive, _locTime, _locWaves, _locLightVP, _locShadowTexel, _locShadowStrength;
    /// <summary>
    /// Draw only ever compares 0 or 1 with this, so -1 forces the first upload.
    /// </summary>
    private float _lastUnlit = -1;
    private Vector3 _lastEmissive = new(-1);
    /// <summary>
    /// NaN equals nothing, itself included, so the first comparison always finds a difference,
    /// whatever the fog range.
    /// </summary>
    private Vector2 _lastFog = new(float.NaN);
    private RlMaterial _material;

    public LitProgram(string vertex, string fragment)
    {
        Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        _locSunDir = Raylib.GetShaderLocation(Shader, "sunDir");
        _locSunColor = Raylib.GetShaderLocation(Shader, "sunColor");
        _locAmbient = Raylib.GetShaderLocation(Shader, "ambient");
        _locViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        _locFogRange = Raylib.GetShaderLocation(Shader, "fogRange");
        _locFogColor = Raylib.GetShaderLocation(Shader, "fogColor");
        _locUnlit = Raylib.GetShaderLocation(Shader, "unlit");
        _locEmissive = Raylib.GetShaderLocation(Shader, "emissive");
        _locTime = Raylib.GetShaderLocation(Shader, "time");
        _locWaves = Raylib.GetShaderLocation(Shader, "waves");
        _locLightVP = Raylib.GetShaderLocation(Shader, "lightVP");
        _locShadowTexel = Raylib.GetShaderLocation(Shader, "shadowTexel");
        _locShadowStrength = Raylib.GetShaderLocation(Shader, "shadowStrength");
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Shader;
    }

    public Shader Shader { get; }

    public void SetFrame(Vector3 sunDir, Vector3 sunColor, Vector3 ambient, Vector3 eye, Vector3 fogColor)
    {
        Raylib.SetShaderValue(Shader, _locSunDir, sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locSunColor, sunColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locAmbient, ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locViewPos, eye, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(Shader, _locFogColor, fogColor, ShaderUniformDataType.Vec3);
        // Back to values that match no ordinary draw, so the next Draw sends all three again.
        _lastUnlit = -1;
        _lastEmissive = new Vector3(-1);
        _lastFog = new Vector2(float.NaN);
    }

    /// <summary>The clock and wave strength of a variant that animates (water); others have no such uniforms and ignore them.</summary>
    public void SetWaves(float time, float waves)
    {
        if (_locTime >= 0)
        {
            Raylib.SetShaderValue(Shader, _locTime, time, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(Shader, _locWaves, waves, ShaderUniformDataType.Float);
        }
    }

    /// <summary>The sun's shadow map for a variant that receives shadows (bound as its second texture).</summary>
    public unsafe void SetShadow(Matrix4x4 lightViewProjection, Texture2D depth, float strength)
    {
        if (_locLightVP < 0)
        {
            return;
        }

        Raylib.SetShaderValueMatrix(Shader, _locLightVP, Matrix4x4.Transpose(lightViewProjection));
        Raylib.SetShaderValue(Shader, _locShadowTexel, 1f / Math.Max(1, depth.Width), ShaderUniformDataType.Float);
        Raylib.SetShaderValue(Shader, _locShadowStrength, strength, ShaderUniformDataType.Float);
        _material.Maps[(int)MaterialMapIndex.Metalness].Texture = depth;
    }

    public unsafe void Draw(Raylib_cs.Mesh mesh, Raylib_cs.Color color, Texture2D texture, bool unlit, Vector3 emissive, Vector2 fog, Matrix4x4 world)
    {
        SetLook(color, texture, unlit, emissive, fog);
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(world));
    }

    /// <summary>
    /// Draws runs of a world-space mesh's indices (each a first index and a count) in one set-up: Raylib's DrawMesh
    /// always draws every index, and sends its matrices and textures again for each call.
    /// </summary>
    public unsafe void DrawRuns(Raylib_cs.Mesh mesh, Raylib_cs.Color color, Texture2D texture, bool unlit, Vector3 emissive, Vector2 fog, ReadOnlySpan<(int First, int Count)> runs)
    {
        SetLook(color, texture, unlit, emissive, fog);
        var shader = _material.Shader;
        int* locs = shader.Locs;
        Rlgl.EnableShader(shader.Id);
        int loc = locs[(int)ShaderLocationIndex.ColorDiffuse];
        if (loc != -1)
        {
            var diffuse = stackalloc float[4] { color.R / 255f, color.G / 255f, color.B / 255f, color.A / 255f };
            Rlgl.SetUniform(loc, diffuse, (int)ShaderUniformDataType.Vec4, 1);
        }

        // The same matrices DrawMesh would send for an identity model transform.
        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        var model = Rlgl.GetMatrixTransform();
        SetMatrix(locs, ShaderLocationIndex.MatrixView, view);
        SetMatrix(locs, ShaderLocationIndex.MatrixProjection, projection);
        SetMatrix(locs, ShaderLocationIndex.MatrixModel, Matrix4x4.Identity);
        SetMatrix(locs, ShaderLocationIndex.MatrixNormal, Raymath.MatrixTranspose(Raymath.MatrixInvert(model)));
        var maps = _material.Maps;
        for (int i = 0; i < MaterialMaps; i++)
        {
            if (maps[i].Texture.Id > 0)
            {
                Rlgl.ActiveTextureSlot(i);
                Rlgl.EnableTexture(maps[i].Texture.Id);
                int slot = i;
                Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo + i], &slot, (int)ShaderUniformDataType.Int, 1);
            }
        }

        Rlgl.EnableVertexArray(mesh.VaoId);
        SetMatrix(locs, ShaderLocationIndex.MatrixMvp, Raymath.MatrixMultiply(Raymath.MatrixMultiply(model, view), projection));
        // One multi-draw where the GL offers it: software GL validates and sets up each draw call anew.
        if (!GlFunctions.MultiDrawTriangles(runs))
        {
            foreach (var (first, count) in runs)
            {
                Rlgl.DrawVertexArrayElements(first, count, null);
            }
        }

        for (int i = 0; i < MaterialMaps; i++)
        {
            if (maps[i].Texture.Id > 0)
            {
                Rlgl.ActiveTextureSlot(i);
                Rlgl.DisableTexture();
            }
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        Rlgl.DisableShader();
        Rlgl.SetMatrixModelView(view);
        Rlgl.SetMatrixProjection(projection);
    }

    // Raylib's material has this many maps; DrawMesh binds each that has a texture.
    private const int MaterialMaps = 12;

    private static unsafe void SetMatrix(int* locs, ShaderLocationIndex index, Matrix4x4 value)
    {
        int loc = locs[(int)index];
        if (loc != -1)
        {
            Rlgl.SetUniformMatrix(loc, value);
        }
    }

    private unsafe void SetLook(Raylib_cs.Color color, Texture2D texture, bool unlit, Vector3 emissive, Vector2 fog)
    {
        float u = unlit ? 1 : 0;
        if (u != _lastUnlit)
        {
            Raylib.SetShaderValue(Shader, _locUnlit, u, ShaderUniformDataType.Float);
            _lastUnlit = u;
        }

        if (emissive != _lastEmissive)
        {
            Raylib.SetShaderValue(Shader, _locEmissive, emissive, ShaderUniformDataType.Vec3);
            _lastEmissive = emissive;
        }

        if (fog != _lastFog)
        {
            Raylib.SetShaderValue(Shader, _locFogRange, fog, ShaderUniformDataType.Vec2);
            _lastFog = fog;
        }

        _material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
    }

    /// <summary>
    /// Needs the window's graphics context still open, and no Draw may follow.
    /// </summary>
    public void Dispose() => Raylib.UnloadShader(Shader);
}
