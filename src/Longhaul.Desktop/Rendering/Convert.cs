using System.Numerics;
using EColor = Longhaul.Engine.Color;
using RColor = Raylib_cs.Color;

namespace Longhaul.Desktop.Rendering;

/// <summary>
/// The one place where the engine's conventions meet raylib's: engine matrices are System.Numerics row-vector
/// matrices, raylib wants column-vector ones (the transpose); engine screen y grows upwards, raylib's 2D y downwards.
/// </summary>
internal static class Convert
{
    /// <summary>An engine (row-vector) matrix as raylib's (column-vector) matrix.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 engine) => Matrix4x4.Transpose(engine);

    /// <summary>An engine colour as raylib's 8-bit colour.</summary>
    public static RColor ToRaylib(EColor c) => new(EColor.ToByte(c.R), EColor.ToByte(c.G), EColor.ToByte(c.B), EColor.ToByte(c.A));

    /// <summary>An engine screen y (from the bottom) as a raylib 2D y (from the top).</summary>
    public static float ScreenY(float engineY, float screenHeight) => screenHeight - engineY;

    /// <summary>A colour as a vector of its red, green and blue.</summary>
    public static Vector3 Rgb(EColor c) => new(c.R, c.G, c.B);

    /// <summary>A colour as a vector of four channels.</summary>
    public static Vector4 Rgba(EColor c) => new(c.R, c.G, c.B, c.A);
}
