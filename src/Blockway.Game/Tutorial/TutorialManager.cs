using Blockway.Engine;

namespace Blockway.Game;

/// <summary>The video tutorial panel: one clip per chosen level of the first world, until the player presses Next.</summary>
public sealed class TutorialManager : Component
{
    public GameObject? TutorialPanel;
    public Button? NextButton;
    public RendererManager? RendMan;
    public VideoPlayer? VideoPlayerObject;
    public List<VideoClip> TutorialVids = new();
    public bool finishedTutorial;
    public int next;

    protected override void Update()
    {
        var n = LevelGenerator.Instance?.GetCurrentLevelNumber() ?? 0;
        var monsoon = RendMan.Exists() && RendMan.world == World.Monsoon;
        var wanted = n is 1 or 3 or 8 or 13 or 21 or 31 && !finishedTutorial && monsoon;
        GameObject.SetActive(wanted);
        if (!monsoon)
        {
            return;
        }

        int clip;
        switch (n)
        {
            case 1: clip = 0; break;
            case 3: clip = 1; break;
            case 8: clip = 2; break;
            case 13: clip = 3; break;
            case 21: clip = 5; break;
            case 31: clip = 4; break;
            default: return;
        }

        TutorialPanel?.SetActive(true);
        Invoke(NextButtonActivator, 1.04f);
        if (VideoPlayerObject.Exists() && clip < TutorialVids.Count)
        {
            VideoPlayerObject.Clip = TutorialVids[clip];
        }

        if (next == 1)
        {
            Time.TimeScale = 1f;
            finishedTutorial = true;
            TutorialPanel?.SetActive(false);
            GameObject.SetActive(false);
        }
    }

    public void NextButtonActivator()
    {
        if (NextButton.Exists())
        {
            NextButton.Interactable = true;
        }
    }

    public void NextTutorial() => next++;
}
