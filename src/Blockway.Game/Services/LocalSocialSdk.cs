using System.Globalization;
using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// The social SDK of the desktop build: it is ready at once and counts app activations, this run
/// and in total (kept in <see cref="FileName"/> in the data folder).
/// </summary>
public sealed class LocalSocialSdk : ISocialSdk
{
    public const string FileName = "social-activations.txt";

    /// <summary>The count is a few digits; anything longer is not the game's file.</summary>
    private const int MaxFileBytes = 4096;

    private readonly string _path;

    public LocalSocialSdk()
        : this(Path.Combine(Application.DataDirectory, FileName))
    {
    }

    public LocalSocialSdk(string filePath)
    {
        _path = filePath;
    }

    public bool IsInitialized { get; private set; }

    public int ActivationCount { get; private set; }

    public int TotalActivations { get; private set; }

    public void Init(Action onInitComplete)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        TotalActivations = ReadTotal();
        IsInitialized = true;
        onInitComplete();
    }

    public void ActivateApp()
    {
        if (!IsInitialized)
        {
            Log.Warning("Social: app activation before the SDK was initialised is ignored.");
            return;
        }

        ActivationCount++;
        TotalActivations++;
        Log.Info($"Social: app activated ({ActivationCount} this run, {TotalActivations} in all)");
        if (GameEngine.HasCurrent && GameEngine.Current.Options.Headless)
        {
            return;
        }

        try
        {
            // Written beside and renamed over: a link in the file's place is replaced, never written through.
            SafeFile.WriteAtomically(_path, System.Text.Encoding.ASCII.GetBytes(TotalActivations.ToString(CultureInfo.InvariantCulture)));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Social: activation count could not be kept in {FileName}: {ex.Message}");
        }
    }

    private int ReadTotal()
    {
        try
        {
            if (File.Exists(_path) &&
                int.TryParse(System.Text.Encoding.ASCII.GetString(SafeFile.ReadAll(_path, MaxFileBytes)).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var total))
            {
                return total;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Social: activation count in {FileName} could not be read: {ex.Message}");
        }

        return 0;
    }
}
