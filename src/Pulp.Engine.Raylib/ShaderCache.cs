using Rl = Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pulp.Engine.Raylib;

/// <summary>
/// The compiled shaders, by shader and variant: each built-in shader in its plain, instanced and
/// sphere-impostor forms, compiled at first use with the defines of the variant the view needs.
/// </summary>
internal sealed class ShaderCache : IDisposable
{
    private readonly Dictionary<ShaderKey, ShaderProgram> _shaders = [];
    private readonly Dictionary<ShaderKey, ShaderProgram> _instancedShaders = [];
    private readonly Dictionary<ShaderKey, ShaderProgram> _impostorShaders = [];
    private readonly Log _log;

    public ShaderCache(Log log) => _log = log;

    /// <summary>
    /// The camera being drawn is orthographic: the built-in surfaces then use their variant with
    /// a fixed view direction, which saves work on every pixel.
    /// </summary>
    public bool Orthographic { get; set; }

    /// <summary>The scene's rim falls off with the cube of the view angle, which the built-in surfaces can do without a power.</summary>
    public bool CubeRim { get; set; }

    public ShaderProgram Program(Shader shader)
    {
        var key = Key(shader);
        if (_shaders.TryGetValue(key, out var program))
        {
            return program;
        }

        var gpu = shader.Kind switch
        {
            ShaderKind.Lit => Load(BuiltInShaders.SurfaceVertex, BuiltInShaders.LitFragment, key.Variant),
            ShaderKind.Unlit => Load(BuiltInShaders.SurfaceVertex, BuiltInShaders.UnlitFragment, key.Variant),
            _ => RL.LoadShaderFromMemory(shader.VertexSource, shader.FragmentSource),
        };
        program = Checked(shader, gpu);
        _shaders[key] = program;
        return program;
    }

    /// <summary>The instanced variant of a built-in shader; null for the game's own shaders.</summary>
    public ShaderProgram? InstancedProgram(Shader shader) =>
        VariantOf(_instancedShaders, shader, BuiltInShaders.InstancedVertex, BuiltInShaders.LitFragment, BuiltInShaders.UnlitFragment);

    /// <summary>The sphere-impostor variant of a built-in shader; null for the game's own shaders.</summary>
    public ShaderProgram? ImpostorProgram(Shader shader) =>
        VariantOf(_impostorShaders, shader, BuiltInShaders.ImpostorVertex, BuiltInShaders.ImpostorLitFragment, BuiltInShaders.ImpostorUnlitFragment);

    private ShaderKey Key(Shader shader)
    {
        if (shader.Kind == ShaderKind.Custom)
        {
            return new ShaderKey(shader, ShaderVariant.None);
        }

        var v = ShaderVariant.None;
        v |= Orthographic ? ShaderVariant.Orthographic : ShaderVariant.None;
        v |= CubeRim ? ShaderVariant.CubeRim : ShaderVariant.None;
        return new ShaderKey(shader, v);
    }

    private static Rl.Shader Load(string vertex, string fragment, ShaderVariant variant)
    {
        FrameWork.Count(FrameWorkKind.ShaderCompiles);
        return variant == ShaderVariant.None
            ? RL.LoadShaderFromMemory(vertex, fragment)
            : RL.LoadShaderFromMemory(WithDefines(vertex, variant), WithDefines(fragment, variant));
    }

    private static string WithDefines(string source, ShaderVariant variant)
    {
        var endOfVersion = source.IndexOf('\n', StringComparison.Ordinal) + 1;
        var defines = string.Concat(
            (variant & ShaderVariant.Orthographic) != 0 ? "#define ORTHOGRAPHIC\n" : "",
            (variant & ShaderVariant.CubeRim) != 0 ? "#define CUBE_RIM\n" : "");
        return string.Concat(source.AsSpan(0, endOfVersion), defines, source.AsSpan(endOfVersion));
    }

    private unsafe ShaderProgram? VariantOf(Dictionary<ShaderKey, ShaderProgram> cache, Shader shader, string vertex, string litFragment, string unlitFragment)
    {
        if (shader.Kind == ShaderKind.Custom)
        {
            return null;
        }

        var key = Key(shader);
        if (cache.TryGetValue(key, out var program))
        {
            return program;
        }

        var gpu = Load(vertex, shader.Kind == ShaderKind.Lit ? litFragment : unlitFragment, key.Variant);
        if (RL.IsShaderValid(gpu))
        {
            // Raylib 5.5 takes the instance matrices from the model-matrix slot.
            gpu.Locs[(int)Rl.ShaderLocationIndex.MatrixModel] = RL.GetShaderLocationAttrib(gpu, "instanceTransform");
        }

        program = Checked(shader, gpu);
        cache[key] = program;
        return program;
    }

    private ShaderProgram Checked(Shader shader, Rl.Shader gpu)
    {
        var valid = RL.IsShaderValid(gpu);
        if (!valid)
        {
            _log.Error($"Shader '{shader.Name}' did not compile; drawing with the default one.");
        }

        return new ShaderProgram(gpu, valid, shader.Kind);
    }

    public void Dispose()
    {
        foreach (var p in _shaders.Values)
        {
            p.Unload();
        }

        foreach (var p in _instancedShaders.Values)
        {
            p.Unload();
        }

        foreach (var p in _impostorShaders.Values)
        {
            p.Unload();
        }

        _instancedShaders.Clear();
        _impostorShaders.Clear();
        _shaders.Clear();
    }
}

/// <summary>Which compiled form of a built-in shader a draw needs.</summary>
[Flags]
internal enum ShaderVariant
{
    None = 0,
    Orthographic = 1,
    CubeRim = 2,
}
