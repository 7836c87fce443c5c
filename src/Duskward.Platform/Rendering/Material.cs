using System.Numerics;

namespace Duskward.Platform;

/// <summary>A named shading program. The renderer knows "Standard" (lit) and names starting with "Unlit" (no lighting).</summary>
public sealed class Shader : EngineObject
{
    private static readonly Dictionary<string, Shader> Known = new();

    public readonly bool unlit;

    private Shader(string name)
    {
        this.name = name;
        unlit = name.StartsWith("Unlit", StringComparison.Ordinal);
    }

    /// <summary>The shader of that name; every name gives a shader (unknown names are drawn lit).</summary>
    public static Shader Find(string name)
    {
        lock (Known)
        {
            if (!Known.TryGetValue(name, out var s)) Known[name] = s = new Shader(name);
            return s;
        }
    }

    public static Shader Standard => Find("Standard");
}

/// <summary>
/// How a surface is drawn: a shader, colour and float properties by name, a main texture with tiling and
/// shader keywords. "_Color" is <see cref="color"/>, "_MainTex" is <see cref="mainTexture"/>; emission
/// ("_EmissionColor") shows only while the keyword "_EMISSION" is on. "_Glossiness" (0..1) sets the highlight.
/// Materials with a render queue of 3000 or more are drawn blended, after the opaque ones, back to front.
/// </summary>
public sealed class Material : EngineObject
{
    public const string ColorProperty = "_Color";
    public const string EmissionColorProperty = "_EmissionColor";
    public const string MainTexProperty = "_MainTex";
    public const string EmissionKeyword = "_EMISSION";

    private readonly Dictionary<string, Color> _colors = new();
    private readonly Dictionary<string, float> _floats = new();
    private readonly Dictionary<string, Texture2D?> _textures = new();
    private readonly HashSet<string> _keywords = new();
    private Shader _shader;
    private Color _color = Color.white;
    private Color _emission = new(0, 0, 0, 1);
    private Texture2D? _mainTexture;
    private Vector2 _scale = Vector2.One, _offset;
    private float _glossiness = 0.5f;
    private int _renderQueue = -1;

    /// <summary>Bumped on every change, so the host can keep per-material values between frames.</summary>
    public int version { get; private set; }

    /// <summary>Cached: whether "_EMISSION" is on.</summary>
    internal bool emissionOn;

    public Material(Shader shader)
    {
        _shader = shader ?? Shader.Standard;
        name = "";
    }

    public Material(string name = "") : this(Shader.Standard) { this.name = name; }

    /// <summary>A copy of every property, texture and keyword of <paramref name="source"/>.</summary>
    public Material(Material source) : this(source._shader)
    {
        name = source.name;
        CopyFrom(source);
    }

    public Shader shader
    {
        get => _shader;
        set { _shader = value ?? Shader.Standard; Changed(); }
    }

    public Color color
    {
        get => _color;
        set { _color = value; Changed(); }
    }

    public Texture2D? mainTexture
    {
        get => _mainTexture;
        set { _mainTexture = value; Changed(); }
    }

    public Vector2 mainTextureScale
    {
        get => _scale;
        set { _scale = value; Changed(); }
    }

    public Vector2 mainTextureOffset
    {
        get => _offset;
        set { _offset = value; Changed(); }
    }

    /// <summary>Drawing order class: below 3000 opaque (2000 by default), 3000 and above blended.</summary>
    public int renderQueue
    {
        get => _renderQueue < 0 ? 2000 : _renderQueue;
        set { _renderQueue = value; Changed(); }
    }

    internal bool IsTransparent => renderQueue >= 3000;
    internal Color EmissionColor => _emission;
    internal float Glossiness => _glossiness;

    public bool HasProperty(string property) => property switch
    {
        ColorProperty or EmissionColorProperty or MainTexProperty or "_Glossiness" => true,
        _ => _colors.ContainsKey(property) || _floats.ContainsKey(property) || _textures.ContainsKey(property),
    };

    public void SetColor(string property, Color value)
    {
        switch (property)
        {
            case ColorProperty: _color = value; break;
            case EmissionColorProperty: _emission = value; break;
            default: _colors[property] = value; break;
        }
        Changed();
    }

    /// <summary>The colour property's value; a property never set reads as transparent black.</summary>
    public Color GetColor(string property) => property switch
    {
        ColorProperty => _color,
        EmissionColorProperty => _emission,
        _ => _colors.TryGetValue(property, out var c) ? c : Color.clear,
    };

    public void SetFloat(string property, float value)
    {
        if (property == "_Glossiness") _glossiness = value;
        else _floats[property] = value;
        Changed();
    }

    public float GetFloat(string property)
        => property == "_Glossiness" ? _glossiness : _floats.TryGetValue(property, out var f) ? f : 0f;

    public void SetTexture(string property, Texture2D? texture)
    {
        if (property == MainTexProperty) _mainTexture = texture;
        else _textures[property] = texture;
        Changed();
    }

    public Texture2D? GetTexture(string property)
        => property == MainTexProperty ? _mainTexture : _textures.TryGetValue(property, out var t) ? t : null;

    public void EnableKeyword(string keyword)
    {
        if (!_keywords.Add(keyword)) return;
        if (keyword == EmissionKeyword) emissionOn = true;
        Changed();
    }

    public void DisableKeyword(string keyword)
    {
        if (!_keywords.Remove(keyword)) return;
        if (keyword == EmissionKeyword) emissionOn = false;
        Changed();
    }

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    public string[] shaderKeywords
    {
        get => _keywords.OrderBy(k => k, StringComparer.Ordinal).ToArray();
        set
        {
            _keywords.Clear();
            foreach (var k in value ?? Array.Empty<string>()) _keywords.Add(k);
            emissionOn = _keywords.Contains(EmissionKeyword);
            Changed();
        }
    }

    /// <summary>Takes every property and keyword of <paramref name="source"/>.</summary>
    public void CopyPropertiesFromMaterial(Material source)
    {
        _colors.Clear(); _floats.Clear(); _textures.Clear(); _keywords.Clear();
        _shader = source._shader;
        CopyFrom(source);
        Changed();
    }

    /// <summary>Takes every property and keyword of <paramref name="source"/> into this (empty) material.</summary>
    private void CopyFrom(Material source)
    {
        foreach (var kv in source._colors) _colors[kv.Key] = kv.Value;
        foreach (var kv in source._floats) _floats[kv.Key] = kv.Value;
        foreach (var kv in source._textures) _textures[kv.Key] = kv.Value;
        foreach (var k in source._keywords) _keywords.Add(k);
        _color = source._color;
        _emission = source._emission;
        _mainTexture = source._mainTexture;
        _scale = source._scale;
        _offset = source._offset;
        _glossiness = source._glossiness;
        _renderQueue = source._renderQueue;
        emissionOn = source.emissionOn;
    }

    private void Changed() => version++;
}
