namespace Lexitide.Platform.Engine;

/// <summary>
/// A shader program the drawing device built from GLSL. Its inputs are set by name and keep
/// their value until set again; a name the program does not read is ignored.
/// </summary>
public interface IShaderProgram
{
    void SetFloat(string name, float value);
    void SetColor(string name, Color value);
}

public enum ShaderState { NotLoaded, Ready, Unsupported, Failed }

/// <summary>
/// A shader written as GLSL source text, device-neutral until <see cref="Load"/> hands it to a
/// drawing device. The vertex stage receives <c>vertexPosition</c>, <c>vertexTexCoord</c> and
/// <c>vertexColor</c> and the matrix <c>mvp</c>; a shaded rectangle's texture coordinates run
/// from (0, 0) at its top left to (1, 1) at its bottom right, and its vertex colour is the tint.
/// </summary>
public sealed class Shader
{
    public readonly string name;
    public readonly string vertexSource;
    public readonly string fragmentSource;
    IShaderProgram? _program;

    public Shader(string name, string vertexSource, string fragmentSource)
    {
        this.name = name;
        this.vertexSource = vertexSource;
        this.fragmentSource = fragmentSource;
    }

    public ShaderState State { get; private set; }
    /// <summary>Why the last load gave no program.</summary>
    public string? Error { get; private set; }
    public bool IsReady => State == ShaderState.Ready;
    public IShaderProgram? Program => _program;

    /// <summary>
    /// Builds the program on the device (a device may hand out one it built before from the same
    /// source). False when the device draws no shaders or could not build this one.
    /// </summary>
    public bool Load(IGraphicsBackend device)
    {
        if (IsReady) return true;
        if (!device.SupportsShaders)
        {
            State = ShaderState.Unsupported;
            Error = "the drawing device has no shaders";
            return false;
        }
        _program = device.LoadShader(vertexSource, fragmentSource, out var error);
        State = _program is null ? ShaderState.Failed : ShaderState.Ready;
        Error = _program is null ? error ?? "the device gave no program" : null;
        return _program is not null;
    }

    public void SetFloat(string uniform, float value) => _program?.SetFloat(uniform, value);
    public void SetColor(string uniform, Color value) => _program?.SetColor(uniform, value);

    /// <summary>Fills a canvas rectangle through the program; nothing before it is ready.</summary>
    public void DrawRect(IGraphicsBackend g, RectF rect, Color tint)
    {
        if (_program is not null) g.ShadedRect(_program, rect, tint);
    }
}
