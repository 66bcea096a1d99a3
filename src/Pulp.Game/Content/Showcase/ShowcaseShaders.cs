using Pulp.Engine;

namespace Pulp.Game;

/// <summary>Full-screen shaders of the showcase.</summary>
internal static class ShowcaseShaders
{
    /// <summary>
    /// Red and blue pulled apart from the centre outwards; "_AberrationOffset" is the strength
    /// (0 leaves the image as it is, 5 shifts the edges by about a hundredth of the screen).
    /// </summary>
    public static Shader ChromaticAberration { get; } = Shader.FromGlsl("Showcase/ChromaticAberration", """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform float _AberrationOffset;
        out vec4 finalColor;
        void main()
        {
            vec2 fromCentre = fragTexCoord - vec2(0.5);
            vec2 shift = fromCentre * _AberrationOffset * 0.004;
            vec4 centre = texture(texture0, fragTexCoord);
            float r = texture(texture0, fragTexCoord + shift).r;
            float b = texture(texture0, fragTexCoord - shift).b;
            finalColor = vec4(r, centre.g, b, centre.a) * fragColor;
        }
        """);
}
