using System.Numerics;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;
using TColor = Tetherfall.Platform.Core.Color;

namespace Tetherfall.Platform.Rendering;

/// <summary>The fill light: a soft light from the side away from the sun, so no face turned from it goes black.</summary>
public sealed partial class WorldRenderer
{
    private static unsafe void SetFillUniforms(ShaderProgram p, Vector3 sunDirection, Light? light)
    {
        var fill = FillDirection(sunDirection);
        var strength = light?.fillIntensity ?? 0.35f;
        var tint = (light?.fillColor ?? new TColor(0.75f, 0.82f, 1f)) * strength;
        var fillColor = new Vector3(tint.R, tint.G, tint.B);
        Rl.SetShaderValue(p.Shader, p.FillDir, &fill, ShaderUniformDataType.Vec3);
        Rl.SetShaderValue(p.Shader, p.FillColor, &fillColor, ShaderUniformDataType.Vec3);
    }

    /// <summary>The way the fill light travels: against the sun across the ground, gently downward.</summary>
    internal static Vector3 FillDirection(Vector3 sunDirection)
    {
        var across = new Vector3(-sunDirection.X, 0f, -sunDirection.Z);
        if (across.LengthSquared() < 1e-8f)
        {
            across = Vector3.UnitZ;
        }

        return Vector3.Normalize(Vector3.Normalize(across) + new Vector3(0f, -0.45f, 0f));
    }
}
