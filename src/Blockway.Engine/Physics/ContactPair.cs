using System.Numerics;

namespace Blockway.Engine;

/// <summary>Two shapes that touched in some step; pooled by the world.</summary>
internal sealed class ContactPair
{
    public long Key;

    // Exactly one pair of these is set: 3D shapes or 2D shapes.
    public Collider? A;
    public Collider? B;
    public Collider2D? A2;
    public Collider2D? B2;

    public Rigidbody? BodyA;
    public Rigidbody? BodyB;
    public bool IsTrigger;

    /// <summary>Contact axis pointing from B towards A.</summary>
    public Vector3 Normal;

    /// <summary>The last step in which the shapes touched.</summary>
    public int Stamp;

    public bool IsNew;
    public bool Entered;

    /// <summary>A shape left the world; the pair only waits for its exit.</summary>
    public bool Broken;

    /// <summary>Exit handled (or never due); removed after the dispatch.</summary>
    public bool Done;

    public bool Involves(Component c) =>
        ReferenceEquals(A, c) || ReferenceEquals(B, c) || ReferenceEquals(A2, c) || ReferenceEquals(B2, c);

    public void Reset()
    {
        A = B = null;
        A2 = B2 = null;
        BodyA = BodyB = null;
        IsTrigger = IsNew = Entered = Broken = Done = false;
        Normal = Vector3.Zero;
        Stamp = 0;
        Key = 0;
    }

    public static long KeyOf(int serialA, int serialB) =>
        serialA < serialB ? ((long)serialA << 32) | (uint)serialB : ((long)serialB << 32) | (uint)serialA;
}
