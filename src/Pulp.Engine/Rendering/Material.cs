namespace Pulp.Engine;

public enum BlendMode
{
    Opaque,

    /// <summary>Alpha blended, drawn back to front after the opaque pass.</summary>
    Transparent,

    /// <summary>Added onto what is behind (sparks, glows); drawn with the transparent pass.</summary>
    Additive,
}

/// <summary>
/// How a surface is drawn: shader, colour, main texture, blending, and named float
/// parameters a custom shader reads (for example "_AberrationOffset").
/// A renderer's <c>Material</c> is its own copy; <c>SharedMaterial</c> is the one many share.
/// </summary>
public sealed class Material
{
    private const int MaxFloats = 16;
    private static int _lastId;
    private readonly string[] _floatNames = new string[MaxFloats];
    private readonly float[] _floatValues = new float[MaxFloats];
    private int _floatCount;

    public Material(Shader shader)
    {
        ArgumentNullException.ThrowIfNull(shader);
        Shader = shader;
        Name = shader.Name;
        Id = Interlocked.Increment(ref _lastId);
    }

    /// <summary>A copy with its own colour, texture reference and parameters.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Id = Interlocked.Increment(ref _lastId);
        Shader = source.Shader;
        Name = source.Name;
        CopyFrom(source);
    }

    public string Name { get; set; }

    /// <summary>Unique per material; backends group draws by it.</summary>
    public int Id { get; }

    public Shader Shader { get; set; }

    public Color Color { get; set; } = new(1f, 1f, 1f, 1f);

    public Texture2D? MainTexture { get; set; }

    public BlendMode BlendMode { get; set; }

    public bool IsTransparent => BlendMode != BlendMode.Opaque;

    /// <summary>Strength of the key light's highlight (lit shader).</summary>
    public float Specular { get; set; } = 0.35f;

    /// <summary>Tightness of the highlight: higher is smaller and sharper.</summary>
    public float Glossiness { get; set; } = 24f;

    /// <summary>Strength of the rim light around the silhouette.</summary>
    public float Rim { get; set; } = 0.45f;

    public int FloatCount => _floatCount;

    public static Material CreateLit(Color color) => new(Shader.Lit) { Color = color };

    public static Material CreateUnlit(Color color, BlendMode blend = BlendMode.Opaque) =>
        new(Shader.Unlit) { Color = color, BlendMode = blend };

    /// <summary>Takes every value of <paramref name="source"/>, keeping this material's identity.</summary>
    public void CopyFrom(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        Color = source.Color;
        MainTexture = source.MainTexture;
        BlendMode = source.BlendMode;
        Specular = source.Specular;
        Glossiness = source.Glossiness;
        Rim = source.Rim;
        _floatCount = source._floatCount;
        Array.Copy(source._floatNames, _floatNames, _floatCount);
        Array.Copy(source._floatValues, _floatValues, _floatCount);
    }

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        var i = IndexOf(name);
        if (i < 0)
        {
            if (_floatCount == MaxFloats)
            {
                throw new InvalidOperationException($"A material holds at most {MaxFloats} float parameters.");
            }

            i = _floatCount++;
            _floatNames[i] = name;
        }

        _floatValues[i] = value;
    }

    /// <summary>The parameter's value, or 0 if it was never set.</summary>
    public float GetFloat(string name)
    {
        var i = IndexOf(name);
        return i < 0 ? 0f : _floatValues[i];
    }

    public bool HasFloat(string name) => IndexOf(name) >= 0;

    /// <summary>For backends: the i-th parameter, without allocating.</summary>
    public string GetFloatName(int index) => _floatNames[index];

    public float GetFloatValue(int index) => _floatValues[index];

    private int IndexOf(string name)
    {
        for (var i = 0; i < _floatCount; i++)
        {
            if (string.Equals(_floatNames[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}
