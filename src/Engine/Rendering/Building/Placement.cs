using System.Numerics;

namespace TitanScope.Engine.Rendering;

/// <summary>
/// Where a shape sits inside the mesh being built: scale, then rotation, then position (row vectors, like
/// <see cref="Transform.LocalMatrix"/>). A bare <see cref="Vector3"/> or <see cref="Matrix4x4"/> converts to one.
/// </summary>
public readonly struct Placement : IEquatable<Placement>
{
    private readonly Matrix4x4 matrix;
    private readonly bool isSet;

    public Placement(Matrix4x4 matrix)
    {
        this.matrix = matrix;
        isSet = true;
    }

    public static Placement Identity => default;

    /// <summary>The placement as a matrix; the default placement is the identity.</summary>
    public Matrix4x4 Matrix => isSet ? matrix : Matrix4x4.Identity;

    public static Placement At(Vector3 position) => new(Matrix4x4.CreateTranslation(position));

    public static Placement At(Vector3 position, Quaternion rotation) =>
        new(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    public static Placement At(Vector3 position, Quaternion rotation, Vector3 scale) =>
        new(Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    /// <summary>Position and Euler angles in degrees (the same convention as transforms).</summary>
    public static Placement Euler(Vector3 position, Vector3 eulerDegrees) => At(position, MathUtil.Euler(eulerDegrees));

    public static Placement Euler(Vector3 position, Vector3 eulerDegrees, Vector3 scale) => At(position, MathUtil.Euler(eulerDegrees), scale);

    /// <summary>A placement whose local +Y runs from <paramref name="from"/> to <paramref name="to"/> (for limbs and posts).</summary>
    public static Placement Between(Vector3 from, Vector3 to)
    {
        var axis = to - from;
        var rotation = axis.LengthSquared() < 1e-12f ? Quaternion.Identity : MathUtil.FromToRotation(Vector3.UnitY, Vector3.Normalize(axis));
        return At((from + to) / 2f, rotation);
    }

    /// <summary>This placement scaled in its own axes first.</summary>
    public Placement Scaled(Vector3 scale) => new(Matrix4x4.CreateScale(scale) * Matrix);

    public Placement Scaled(float scale) => Scaled(new Vector3(scale));

    /// <summary>This placement rotated about its own origin first.</summary>
    public Placement Rotated(Quaternion rotation) => new(Matrix4x4.CreateFromQuaternion(rotation) * Matrix);

    /// <summary>This placement moved afterwards, in the outer space.</summary>
    public Placement Moved(Vector3 offset) => new(Matrix * Matrix4x4.CreateTranslation(offset));

    /// <summary>This placement nested inside <paramref name="outer"/>.</summary>
    public Placement Then(Placement outer) => new(Matrix * outer.Matrix);

    public Vector3 Apply(Vector3 point) => Vector3.Transform(point, Matrix);

    public static implicit operator Placement(Vector3 position) => At(position);

    public static implicit operator Placement(Matrix4x4 matrix) => new(matrix);

    public bool Equals(Placement other) => Matrix.Equals(other.Matrix);

    public override bool Equals(object? obj) => obj is Placement p && Equals(p);

    public override int GetHashCode() => Matrix.GetHashCode();

    public static bool operator ==(Placement a, Placement b) => a.Equals(b);

    public static bool operator !=(Placement a, Placement b) => !a.Equals(b);
}
