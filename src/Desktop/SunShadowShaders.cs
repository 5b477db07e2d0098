/*
 * Holds the GLSL 330 sources for two passes that must agree with each other. The caster pair
 * writes depth from the light's side, using the matrix set by SunShadowMap. The receiver vertex
 * shader splits lighting into a sun part and a rest part and passes on the light-space position;
 * both receiver fragment shaders splice in ShadowFunction and scale only the sun part by it. Both
 * passes need the same lightVP, and the varyings must keep matching names and types across the
 * vertex and fragment sources.
 */
namespace BusGame.Desktop;

/// <summary>
/// Shaders of the sun's shadow map: the pass that draws casters' depth as the sun sees them, and the world's lit
/// shader split into the sun's share and the rest, the sun's share dimmed where the map says something stands
/// between a pixel and the sun. Four taps soften the edge.
/// </summary>
internal static class SunShadowShaders
{
    /// <summary>
    /// SunShadowMap looks up lightVP by this exact name and uploads it transposed, because
    /// System.Numerics multiplies row vectors while this code multiplies column vectors.
    /// </summary>
    public const string CasterVertex = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 matModel;
        uniform mat4 lightVP;
        void main()
        {
            gl_Position = lightVP * matModel * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// The map's framebuffer has only a depth attachment, so this colour is stored nowhere; the
    /// rasteriser writes the depth.
    /// </summary>
    public const string CasterFragment = """
        #version 330
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(1.0);
        }
        """;

    /// <summary>
    /// A face turned to the sun (ndl 1) gets ambient in fragTint and full sunColor in fragSun; one
    /// turned away (ndl -1) gets ambient plus 0.22 of sunColor and no fragSun. With unlit at 1
    /// fragSun is zero, so shadows cannot darken it.
    /// </summary>
    public const string ReceiverVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform mat4 lightVP;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec2 fogRange;
        uniform float unlit;
        out vec2 fragUv;
        out vec4 fragTint;
        out vec3 fragSun;
        out vec4 fragLight;
        out float fragFog;
        void main()
        {
            vec3 worldPos = (matModel * vec4(vertexPosition, 1.0)).xyz;
            vec3 n = normalize((matNormal * vec4(vertexNormal, 0.0)).xyz);
            float ndl = dot(n, -sunDir);
            vec3 rest = ambient + sunColor * (0.22 * max(-ndl, 0.0));
            fragTint = vec4(vertexColor.rgb * mix(rest, vec3(1.0), unlit), vertexColor.a);
            fragSun = vertexColor.rgb * sunColor * max(ndl, 0.0) * (1.0 - unlit);
            // Pushed off the surface along its normal, so a face never shadows itself.
            fragLight = lightVP * vec4(worldPos + n * 0.06, 1.0);
            fragFog = clamp((distance(worldPos, viewPos) - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            fragUv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Returns 1 for full sun. With fade and strength at 1, two hidden taps of four give 0.5. Fade
    /// reaches 1 at a twelfth of the map from its edge, so shadows vanish gradually; beyond the
    /// edge it is 0.
    /// </summary>
    private const string ShadowFunction = """
        uniform sampler2D texture1;
        uniform float shadowTexel;
        uniform float shadowStrength;
        float sunLight(vec4 light)
        {
            vec3 p = light.xyz / light.w;
            vec2 uv = p.xy * 0.5 + 0.5;
            float depth = p.z * 0.5 + 0.5 - 0.0015;
            vec2 edge = min(uv, 1.0 - uv);
            float fade = clamp(min(edge.x, edge.y) * 12.0, 0.0, 1.0);
            if (fade <= 0.0 || depth >= 1.0) return 1.0;
            float d = shadowTexel * 0.75;
            float hidden = step(texture(texture1, uv + vec2(-d, -d)).r, depth)
                + step(texture(texture1, uv + vec2(d, -d)).r, depth)
                + step(texture(texture1, uv + vec2(-d, d)).r, depth)
                + step(texture(texture1, uv + vec2(d, d)).r, depth);
            return 1.0 - hidden * 0.25 * fade * shadowStrength;
        }
        """;

    /// <summary>
    /// Raw strings join without a line break, so no piece may end in a line comment. Emissive is
    /// added after shadowing but before fog.
    /// </summary>
    public const string ReceiverFragment = """
        #version 330
        in vec2 fragUv;
        in vec4 fragTint;
        in vec3 fragSun;
        in vec4 fragLight;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 emissive;
        uniform vec3 fogColor;
        out vec4 finalColor;
        """ + ShadowFunction + """
        void main()
        {
            vec4 t = texture(texture0, fragUv) * colDiffuse;
            vec4 c = t * vec4(fragTint.rgb + fragSun * sunLight(fragLight), fragTint.a);
            finalColor = vec4(mix(c.rgb + emissive, fogColor, fragFog), c.a);
        }
        """;

    /// <summary>
    /// Repeats the lighting with colDiffuse alone, so a change to either main usually belongs in
    /// both.
    /// </summary>
    public const string ReceiverFragmentUntextured = """
        #version 330
        in vec2 fragUv;
        in vec4 fragTint;
        in vec3 fragSun;
        in vec4 fragLight;
        in float fragFog;
        uniform vec4 colDiffuse;
        uniform vec3 emissive;
        uniform vec3 fogColor;
        out vec4 finalColor;
        """ + ShadowFunction + """
        void main()
        {
            vec4 c = colDiffuse * vec4(fragTint.rgb + fragSun * sunLight(fragLight), fragTint.a);
            finalColor = vec4(mix(c.rgb + emissive, fogColor, fragFog), c.a);
        }
        """;
}
