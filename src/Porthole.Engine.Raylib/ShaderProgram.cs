using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Porthole.Engine.Raylib;

/// <summary>
/// A fragment shader on Raylib's default vertex stage, with uniforms that remember their last value. Raylib
/// sets a uniform at once while earlier quads may still wait in its batch, so a changed value first draws
/// the batch.
/// </summary>
internal sealed class ShaderProgram : IDisposable
{
    private readonly Dictionary<int, Vector4> _values = [];
    private Shader _shader;
    private bool _loaded;

    /// <summary>Compiles <paramref name="fragmentSource"/>; <see cref="IsValid"/> tells whether it worked.</summary>
    public ShaderProgram(string fragmentSource)
    {
        _shader = LoadShaderFromMemory(ShaderSources.Vertex, fragmentSource);
        _loaded = IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
    }

    /// <summary>Whether the shader compiled and linked.</summary>
    public bool IsValid => _loaded;

    /// <summary>The Raylib shader.</summary>
    public Shader Shader => _shader;

    /// <summary>The location of uniform <paramref name="name"/>, or -1.</summary>
    public int Location(string name) => GetShaderLocation(_shader, name);

    /// <summary>Sets a float uniform.</summary>
    public void Set(int location, float value) => Set(location, new Vector4(value, 0, 0, 0), ShaderUniformDataType.Float);

    /// <summary>Sets a vec2 uniform.</summary>
    public void Set(int location, Vector2 value) => Set(location, new Vector4(value, 0, 0), ShaderUniformDataType.Vec2);

    /// <summary>Sets a vec4 uniform.</summary>
    public void Set(int location, Vector4 value) => Set(location, value, ShaderUniformDataType.Vec4);

    /// <inheritdoc />
    public void Dispose()
    {
        if (_loaded)
        {
            UnloadShader(_shader);
            _loaded = false;
        }

        _shader = default;
    }

    private void Set(int location, Vector4 value, ShaderUniformDataType type)
    {
        if (location < 0 || (_values.TryGetValue(location, out var last) && last == value))
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        _values[location] = value;
        SetShaderValue(_shader, location, value, type);
    }
}
