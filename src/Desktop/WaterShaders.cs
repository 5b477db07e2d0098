namespace BusGame.Desktop;

/// <summary>
/// The shader of open water: the world's lighting and fog, with crossing trains of ripples that run across the
/// surface by the clock and catch the light on their crests. The ripples are worked out per pixel from the world
/// position, so they move even on a lake drawn as one large quad.
/// </summary>
internal static class WaterShaders
{
    public static readonly string Vertex = Shaders.LitVertex
        .Replace("out float fragFog;", "out float fragFog;\n        out vec2 fragWorld;")
        .Replace("fragUv = vertexTexCoord;", "fragUv = vertexTexCoord;\n            fragWorld = worldPos.xz;");

    public const string Fragment = """
        #version 330
        in vec2 fragUv;
        in vec4 fragTint;
        in float fragFog;
        in vec2 fragWorld;
        uniform vec4 colDiffuse;
        uniform vec3 emissive;
        uniform vec3 fogColor;
        uniform float time;
        uniform float waves;
        out vec4 finalColor;
        void main()
        {
            vec4 c = colDiffuse * fragTint;
            vec2 p = fragWorld;
            float w = sin(dot(p, vec2(1.9, 1.1)) + time * 1.7)
                + sin(dot(p, vec2(-0.8, 2.6)) - time * 1.25)
                + 0.6 * sin(dot(p, vec2(3.7, -2.3)) + time * 2.6);
            float crest = smoothstep(1.3, 2.2, w) * waves;
            c.rgb = c.rgb * (1.0 + 0.05 * w * waves) + vec3(0.5, 0.56, 0.6) * crest;
            c.a = min(1.0, c.a + crest * 0.2);
            finalColor = vec4(mix(c.rgb + emissive, fogColor, fragFog), c.a);
        }
        """;
}
