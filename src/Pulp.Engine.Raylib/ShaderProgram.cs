/*
 * Wraps one compiled shader so that callers set uniforms by name. Each Set overload goes through
 * Location, which asks Raylib once per name and then answers from a dictionary. SetSurface adds a
 * second saving on top: it remembers the last highlight and rim values and uploads only on a
 * change, so ResetSurface must be called when those uniforms may have been set some other way.
 */
using System.Numerics;
using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pulp.Engine.Raylib;

/// <summary>A compiled shader with its uniform locations looked up once by name.</summary>
internal sealed class ShaderProgram
{
    private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);

    /// <summary>
    /// NaN equals nothing, not even itself, so the first SetSurface after construction or a reset
    /// uploads.
    /// </summary>
    private Vector3 _surfaceParams = new(float.NaN);

    public ShaderProgram(Rl.Shader gpu, bool valid, ShaderKind kind)
    {
        Gpu = gpu;
        Valid = valid;
        Kind = kind;
    }

    public Rl.Shader Gpu { get; }

    public bool Valid { get; }

    public ShaderKind Kind { get; }

    public void Unload()
    {
        if (Valid)
        {
            RL.UnloadShader(Gpu);
        }
    }

    /// <summary>Sets the lit surface's highlight and rim, skipping the upload when they did not change.</summary>
    public void SetSurface(Material material)
    {
        // Glossiness is raised to at least 1 before the comparison, so 0.2 and 0.7 both count as 1
        // and cause no second upload.
        var p = new Vector3(material.Specular, MathF.Max(1f, material.Glossiness), material.Rim);
        if (p == _surfaceParams)
        {
            return;
        }

        _surfaceParams = p;
        Set("specular", p.X);
        Set("glossiness", p.Y);
        Set("rim", p.Z);
    }

    /// <summary>Forgets the last surface values (after a camera set the program up again).</summary>
    public void ResetSurface() => _surfaceParams = new Vector3(float.NaN);

    public int Location(string name)
    {
        if (!_locations.TryGetValue(name, out var loc))
        {
            loc = RL.GetShaderLocation(Gpu, name);
            // A name the shader lacks is stored too, as -1, so it is not looked up again.
            _locations[name] = loc;
        }

        return loc;
    }

    public void Set(string name, float value)
    {
        var loc = Location(name);
        // A negative location means the shader has no such active uniform, and the value is
        // dropped silently.
        if (loc >= 0)
        {
            RL.SetShaderValue(Gpu, loc, value, Rl.ShaderUniformDataType.Float);
        }
    }

    public void Set(string name, Vector4 value)
    {
        var loc = Location(name);
        if (loc >= 0)
        {
            RL.SetShaderValue(Gpu, loc, value, Rl.ShaderUniformDataType.Vec4);
        }
    }

    public void Set(string name, Vector3 value)
    {
        var loc = Location(name);
        if (loc >= 0)
        {
            RL.SetShaderValue(Gpu, loc, value, Rl.ShaderUniformDataType.Vec3);
        }
    }
}
