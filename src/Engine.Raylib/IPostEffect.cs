using Raylib_cs;

namespace Engine.Raylib;

/// <summary>A full-screen pass over the main camera's picture (a camera filter).</summary>
public interface IPostEffect
{
    bool Enabled { get; }
    Shader Shader { get; }
    /// <summary>Sets the shader's uniforms for this frame; called with the shader active.</summary>
    void SetUniforms(Shader shader, float timeSeconds);
}
