using System.Numerics;

namespace Blockway.Game;

/// <summary>
/// The measures every path piece agrees on. A piece is 40 units long along its local +x with
/// 8 blocks 5 units apart; its origin is the centre of its fourth block, so a piece spans local
/// x from -17.5 to 22.5 and a turn piece's corner block sits on its origin. Blocks are cubes of
/// 5 units (a mesh of 5 / 3.35 scaled by 3.35), their tops 2.5 above the piece's origin.
/// </summary>
internal static class PathGeometry
{
    public const float BlockScale = 3.35f;
    public const float Lane = 5f;

    /// <summary>Side of a block's mesh and collider in its own units.</summary>
    public const float BlockMesh = Lane / BlockScale;

    public const float HalfMesh = BlockMesh / 2f;

    /// <summary>Height of the walking surface above a piece's origin.</summary>
    public const float Top = Lane / 2f;

    /// <summary>Upper blocks hover this far above their place; a drop of -6.5 lands them in line.</summary>
    public const float UpperLift = 6.5f;

    /// <summary>Drop of the path after a slide piece.</summary>
    public const float SlideDrop = 16.5f;

    public const float PieceStart = -17.5f;
    public const float PieceEnd = 22.5f;

    /// <summary>Local x of block k (0..7) of a straight piece.</summary>
    public static float BlockX(int k) => -15f + 5f * k;

    /// <summary>Where the runner starts on the start platform (world).</summary>
    public static readonly Vector3 RunnerStart = new(-52f, Top + 0.05f, 0f);

    /// <summary>
    /// Distance before a corner at which the runner's collider must meet a turn trigger so that its
    /// turn (0.34 s, sine in-out, at 12 units/s right or 18 left) ends on the new centre line: the
    /// arc's forward reach, plus half a physics step of latency, less the runner's half depth.
    /// </summary>
    public const float RightTurnTriggerBeforeCorner = 2.46f + 0.12f - RunnerHalfDepth;

    public const float LeftTurnTriggerBeforeCorner = 3.69f + 0.18f - RunnerHalfDepth;

    public const float RunnerHalfDepth = 0.7f;
    public const float RunnerHalfWidth = 0.7f;
    public const float RunnerHeight = 3.2f;
}
