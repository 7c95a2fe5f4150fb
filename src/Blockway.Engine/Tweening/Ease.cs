namespace Blockway.Engine;

/// <summary>Shape of a tween's progress over its duration.</summary>
public enum Ease
{
    /// <summary>No ease chosen: the tween uses its default (out-quad for value tweens).</summary>
    Unset,
    Linear,
    InSine,
    OutSine,
    InOutSine,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InQuart,
    OutQuart,
    InOutQuart,
    InQuint,
    OutQuint,
    InOutQuint,
    InExpo,
    OutExpo,
    InOutExpo,
    InCirc,
    OutCirc,
    InOutCirc,
    InElastic,
    OutElastic,
    InOutElastic,
    InBack,
    OutBack,
    InOutBack,
    InBounce,
    OutBounce,
    InOutBounce,

    /// <summary>Back-and-forth steps; amplitude is the number of flashes, period the power.</summary>
    Flash,
    InFlash,
    OutFlash,
    InOutFlash,
}

/// <summary>How a tween goes on after each loop.</summary>
public enum LoopType
{
    /// <summary>Each loop starts over from the start value.</summary>
    Restart,

    /// <summary>Loops alternate forwards and backwards; each way counts as one loop.</summary>
    Yoyo,

    /// <summary>Each loop continues from where the last one ended, adding the change again.</summary>
    Incremental,
}

/// <summary>How an Euler rotation tween reaches its end.</summary>
public enum RotateMode
{
    /// <summary>Each angle takes the shortest way to its end value.</summary>
    Fast,

    /// <summary>Each angle runs the full difference, so turns beyond 360 degrees are kept.</summary>
    FastBeyond360,

    /// <summary>The Euler angles are added about the world axes to the rotation at start.</summary>
    WorldAxisAdd,

    /// <summary>The Euler angles are added about the object's own axes to the rotation at start.</summary>
    LocalAxisAdd,
}
