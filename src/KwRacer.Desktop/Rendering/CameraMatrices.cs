using System.Numerics;
using KwRacer.Engine.Mathematics;

namespace KwRacer.Desktop.Rendering;

/// <summary>
/// View, projection and culling maths for a camera, in System.Numerics row-vector form (hand them to raylib
/// transposed). The game's world is left-handed (x right, y up, z forward) and OpenGL's eye space is
/// right-handed looking down −z, so the view matrix ends with a flip of z. Geometry keeps its world
/// coordinates; the flip reverses the on-screen winding, which is why the renderer culls GL front faces.
/// </summary>
public readonly struct CameraMatrices
{
    private static readonly Matrix4x4 flipZ = Matrix4x4.CreateScale(1f, 1f, -1f);
    private static readonly Matrix4x4 flipX = Matrix4x4.CreateScale(-1f, 1f, 1f);

    private readonly float near, far, cosHalfH, sinHalfH, cosHalfV, sinHalfV;

    /// <summary>Half the width and height of an orthographic view; zero for perspective.</summary>
    private readonly float orthoHalfWidth, orthoHalfHeight;

    /// <param name="orthographicHalfHeight">Half the view's height in metres for a parallel projection; 0 for perspective.</param>
    public CameraMatrices(Vec3 position, Quat rotation, float fieldOfViewDegrees, float aspect, float nearPlane, float farPlane, bool flipHorizontal,
        float orthographicHalfHeight = 0f)
    {
        near = MathF.Max(nearPlane, 1e-3f);
        far = MathF.Max(farPlane, near + 1e-2f);
        Matrix4x4 cameraToWorld = Matrix4x4.CreateFromQuaternion(Quat.ToNumerics(rotation)) * Matrix4x4.CreateTranslation(position);
        Matrix4x4.Invert(cameraToWorld, out Matrix4x4 worldToEye);
        WorldToEye = worldToEye;
        View = worldToEye * flipZ;
        float halfV = Math.Clamp(fieldOfViewDegrees, 1f, 179f) * 0.5f * MathUtil.Deg2Rad;
        float tanV = MathF.Tan(halfV);
        orthoHalfHeight = MathF.Max(orthographicHalfHeight, 0f);
        orthoHalfWidth = orthoHalfHeight * aspect;
        Projection = orthoHalfHeight > 0f ? Orthographic(orthoHalfWidth, orthoHalfHeight, near, far) : Perspective(tanV, aspect, near, far);
        if (flipHorizontal) Projection *= flipX;
        float halfH = MathF.Atan(tanV * aspect);
        (sinHalfH, cosHalfH) = MathF.SinCos(halfH);
        (sinHalfV, cosHalfV) = MathF.SinCos(halfV);
    }

    /// <summary>World to the camera's own left-handed frame (x right, y up, z along the view).</summary>
    public Matrix4x4 WorldToEye { get; }

    /// <summary>World to OpenGL eye space.</summary>
    public Matrix4x4 View { get; }

    /// <summary>OpenGL perspective or parallel projection (clip depth −1..1), mirrored left-right for a flipped camera.</summary>
    public Matrix4x4 Projection { get; }

    /// <summary>Where a world point lands in normalised device coordinates (x right, y up, depth −1..1 inside the planes).</summary>
    public Vector3 ToNdc(Vec3 world)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world.x, world.y, world.z, 1f), View * Projection);
        return new Vector3(clip.X, clip.Y, clip.Z) / clip.W;
    }

    /// <summary>
    /// False when a world-space box (its centre and half size along the world's axes) lies wholly outside one
    /// of the view's planes. Much tighter than the box's bounding sphere for long, flat tiles, whose sphere
    /// reaches into the view from far to the side or beyond the far plane.
    /// </summary>
    public bool BoxVisible(Vec3 centre, Vector3 halfSize)
    {
        Matrix4x4 m = WorldToEye;
        Vector3 c = Vector3.Transform(centre, m);
        // The box's reach along each of the eye's axes.
        var e = new Vector3(
            MathF.Abs(m.M11) * halfSize.X + MathF.Abs(m.M21) * halfSize.Y + MathF.Abs(m.M31) * halfSize.Z,
            MathF.Abs(m.M12) * halfSize.X + MathF.Abs(m.M22) * halfSize.Y + MathF.Abs(m.M32) * halfSize.Z,
            MathF.Abs(m.M13) * halfSize.X + MathF.Abs(m.M23) * halfSize.Y + MathF.Abs(m.M33) * halfSize.Z);
        if (c.Z + e.Z < near || c.Z - e.Z > far) return false;
        if (orthoHalfHeight > 0f) return MathF.Abs(c.X) <= orthoHalfWidth + e.X && MathF.Abs(c.Y) <= orthoHalfHeight + e.Y;
        float sideReach = cosHalfH * e.X + sinHalfH * e.Z;
        if (c.X * cosHalfH - c.Z * sinHalfH > sideReach || -c.X * cosHalfH - c.Z * sinHalfH > sideReach) return false;
        float upReach = cosHalfV * e.Y + sinHalfV * e.Z;
        return c.Y * cosHalfV - c.Z * sinHalfV <= upReach && -c.Y * cosHalfV - c.Z * sinHalfV <= upReach;
    }

    private static Matrix4x4 Perspective(float tanHalfV, float aspect, float n, float f)
    {
        float yScale = 1f / tanHalfV;
        return new Matrix4x4(
            yScale / aspect, 0f, 0f, 0f,
            0f, yScale, 0f, 0f,
            0f, 0f, (f + n) / (n - f), -1f,
            0f, 0f, 2f * f * n / (n - f), 0f);
    }

    private static Matrix4x4 Orthographic(float halfWidth, float halfHeight, float n, float f) => new(
        1f / halfWidth, 0f, 0f, 0f,
        0f, 1f / halfHeight, 0f, 0f,
        0f, 0f, 2f / (n - f), 0f,
        0f, 0f, (f + n) / (n - f), 1f);

    /// <summary>A row-vector matrix in the layout raylib expects.</summary>
    public static Matrix4x4 ToRaylib(Matrix4x4 rowVector) => Matrix4x4.Transpose(rowVector);
}
