namespace Porthole.Engine;

/// <summary>A shader name with float and colour properties; backends map known shader names to programs.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);

    /// <summary>Creates a material for the shader named <paramref name="shaderName"/>.</summary>
    public Material(string shaderName) => ShaderName = shaderName ?? throw new ArgumentNullException(nameof(shaderName));

    /// <summary>Creates a copy of <paramref name="source"/> with the same shader and properties.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        ShaderName = source.ShaderName;
        foreach (var (k, v) in source._floats)
        {
            _floats[k] = v;
        }

        foreach (var (k, v) in source._colors)
        {
            _colors[k] = v;
        }
    }

    /// <summary>Counts the changes of the properties, so a drawn frame can tell whether the material changed since.</summary>
    public int Version { get; private set; }

    /// <summary>The shader's name.</summary>
    public string ShaderName { get; }

    /// <summary>The float properties.</summary>
    public IReadOnlyDictionary<string, float> Floats => _floats;

    /// <summary>The colour properties.</summary>
    public IReadOnlyDictionary<string, Color> Colors => _colors;

    /// <summary>Sets a float property.</summary>
    public void SetFloat(string name, float value)
    {
        if (!_floats.TryGetValue(name, out var old) || !old.Equals(value))
        {
            _floats[name] = value;
            Version++;
        }
    }

    /// <summary>Reads a float property, or <paramref name="fallback"/>.</summary>
    public float GetFloat(string name, float fallback = 0) => _floats.GetValueOrDefault(name, fallback);

    /// <summary>Sets a colour property.</summary>
    public void SetColor(string name, Color value)
    {
        if (!_colors.TryGetValue(name, out var old) || old != value)
        {
            _colors[name] = value;
            Version++;
        }
    }

    /// <summary>Reads a colour property, or <paramref name="fallback"/>.</summary>
    public Color GetColor(string name, Color fallback = default) => _colors.GetValueOrDefault(name, fallback);

    /// <summary>Whether the float property is set.</summary>
    public bool HasFloat(string name) => _floats.ContainsKey(name);
}
