namespace Pulp.Engine;

public enum ShaderKind
{
    /// <summary>Diffuse, rim and specular from the scene's key light.</summary>
    Lit,

    /// <summary>Colour times texture times vertex colour.</summary>
    Unlit,

    /// <summary>GLSL of the game's own, for full-screen image steps.</summary>
    Custom,
}

/// <summary>
/// A shader by kind. Custom shaders are GLSL 330 fragment programs for image effects; they
/// receive <c>in vec2 fragTexCoord; in vec4 fragColor; uniform sampler2D texture0;
/// uniform vec4 colDiffuse;</c>, write <c>out vec4 finalColor</c>, and every named float of the
/// material arrives as a <c>uniform float</c> of the same name.
/// </summary>
public sealed class Shader
{
    private Shader(string name, ShaderKind kind, string? fragmentSource, string? vertexSource)
    {
        Name = name;
        Kind = kind;
        FragmentSource = fragmentSource;
        VertexSource = vertexSource;
    }

    public static Shader Lit { get; } = new("Pulp/Lit", ShaderKind.Lit, null, null);

    public static Shader Unlit { get; } = new("Pulp/Unlit", ShaderKind.Unlit, null, null);

    public string Name { get; }

    public ShaderKind Kind { get; }

    public string? FragmentSource { get; }

    /// <summary>Null uses the backend's default full-screen vertex program.</summary>
    public string? VertexSource { get; }

    public static Shader FromGlsl(string name, string fragmentSource, string? vertexSource = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentException.ThrowIfNullOrEmpty(fragmentSource);
        return new Shader(name, ShaderKind.Custom, fragmentSource, vertexSource);
    }

    public override string ToString() => Name;
}
