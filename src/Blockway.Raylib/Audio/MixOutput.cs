using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Blockway.Engine;
using RL = Raylib_cs.Raylib;

namespace Blockway.Raylib.Audio;

/// <summary>
/// The limiter on the device's final mix: Raylib sums every sound and stream into one buffer and
/// hands it here before it goes out, so however many sounds overlap, the output stays under full
/// scale instead of clipping. Runs on the audio thread; its state is touched by nothing else.
/// </summary>
internal static unsafe class MixOutput
{
    /// <summary>Raylib's device format: 32-bit float, stereo, at its default rate.</summary>
    internal const int Channels = 2;

    private const int DeviceRate = 48000;

    private static MixLimiter? s_limiter;
    private static bool s_attached;

    public static void Attach()
    {
        if (s_attached)
        {
            return;
        }

        s_limiter = new MixLimiter(DeviceRate);
        RL.AttachAudioMixedProcessor(&Process);
        s_attached = true;
    }

    public static void Detach()
    {
        if (!s_attached)
        {
            return;
        }

        RL.DetachAudioMixedProcessor(&Process);
        s_attached = false;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Process(void* buffer, uint frames)
    {
        if (s_limiter is { } limiter && buffer is not null)
        {
            limiter.Process(new Span<float>(buffer, (int)frames * Channels), Channels);
        }
    }
}
