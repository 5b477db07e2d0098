namespace BusGame.Desktop;

/// <summary>
/// The world's shader. Light and fog are worked out per vertex: software GL pays for every fragment, and our
/// low-poly, flat-faced meshes look the same either way. The fragment stage only multiplies and mixes.
/// </summary>
internal static class Shaders
{
    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        uniform float unlit;
        out vec2 fragUv;
        out vec4 fragTint;
        out float fragFog;
        void main()
        {
            vec3 worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            // Sun on the lit side, a weak bounce from the ground on the far side, so shaded faces keep their colour.
            float ndl = dot(n, -sunDir);
            vec3 light = ambient + sunColor * (max(ndl, 0.0) + 0.22 * max(-ndl, 0.0));
            fragTint = vec4(vertexColor.rgb * mix(light, vec3(1.0), unlit), vertexColor.a);
            fragFog = clamp((distance(worldPos, viewPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            fragUv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string LitFragment = """
        #version 330
        in vec2 fragUv;
        in vec4 fragTint;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emissive;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 c = texture(texture0, fragUv) * colDiffuse * fragTint;
            finalColor = vec4(mix(c.rgb + emissive, fogColor, fragFog), c.a);
        }
        """;

    /// <summary>The fragment stage for untextured materials: the same sum without a texture fetch, which software GL pays for per pixel.</summary>
    public const string LitFragmentUntextured = """
        #version 330
        in vec2 fragUv;
        in vec4 fragTint;
        in float fragFog;
        uniform vec4 colDiffuse;
        uniform vec3 emissive;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 c = colDiffuse * fragTint;
            finalColor = vec4(mix(c.rgb + emissive, fogColor, fragFog), c.a);
        }
        """;
}
