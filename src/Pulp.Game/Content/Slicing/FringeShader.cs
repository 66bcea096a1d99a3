using Pulp.Engine;

namespace Pulp.Game;

/// <summary>
/// The bomb blast's colour fringe: red and blue are sampled pushed apart along the line from the
/// centre, more towards the edges, by "_AberrationOffset" (0 leaves the image as it is).
/// </summary>
public static class FringeShader
{
    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float _AberrationOffset;
        out vec4 finalColor;
        void main()
        {
            vec2 uv = fragTexCoord;
            vec2 fromCentre = uv - vec2(0.5);
            vec2 shift = fromCentre * (_AberrationOffset * 0.006) + vec2(_AberrationOffset * 0.0008, 0.0);
            vec4 mid = texture(texture0, uv);
            float r = texture(texture0, uv + shift).r;
            float b = texture(texture0, uv - shift).b;
            finalColor = vec4(r, mid.g, b, mid.a) * colDiffuse * fragColor;
        }
        """;

    private static Shader? shared;

    public static Shader Shader => shared ??= Shader.FromGlsl("Pulp/ChromaticAberration", Fragment);
}
