using System.Runtime.CompilerServices;

namespace Pulp.Engine.Raylib;

/// <summary>
/// A compiled shader's key: the shader and the variant of it. Its own equality, because a tuple of
/// a reference and an enum as a dictionary key runs through shared generic code that, precompiled,
/// boxed the enum on every lookup (48 bytes each, several lookups a frame).
/// </summary>
internal readonly struct ShaderKey(Shader shader, ShaderVariant variant) : IEquatable<ShaderKey>
{
    public Shader Shader { get; } = shader;

    public ShaderVariant Variant { get; } = variant;

    public bool Equals(ShaderKey other) => ReferenceEquals(Shader, other.Shader) && (int)Variant == (int)other.Variant;

    public override bool Equals(object? obj) => obj is ShaderKey other && Equals(other);

    public override int GetHashCode() => (RuntimeHelpers.GetHashCode(Shader) * 4) + (int)Variant;
}
