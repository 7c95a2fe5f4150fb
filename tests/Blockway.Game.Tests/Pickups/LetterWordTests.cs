/*
 * Covers the word whose letters are handed out one by one to the letter objects along the path.
 * TextManager keeps the position in the word, and each GetCurrentCharacter call moves it on,
 * whether the call comes from a test, the N key or a letter object. Tests therefore set the word
 * with UseWord before they generate a path. Once the word is used up the character is '0', and
 * letter objects left over remove themselves.
 */
using System.Numerics;
using Blockway.Engine;
using static Blockway.Game.Tests.GameHost;

namespace Blockway.Game.Tests.Pickups;

public class LetterWordTests
{
    [Theory]
    [InlineData("RUN", "RUN000")]
    [InlineData("A", "A00")]
    [InlineData("", "00")]
    public void A_word_yields_its_letters_in_order_then_0_for_ever(string word, string expected)
    {
        using var host = StartBench();
        var words = UseWord(word);
        // Draws as many characters as are expected, so "RUN" is asked six times and the last three
        // calls show that the end of the word repeats.
        var got = new string(Enumerable.Range(0, expected.Length).Select(_ => words.GetCurrentCharacter()).ToArray());
        Assert.Equal(expected, got);
    }

    [Fact]
    public void The_shipped_words_are_upper_case_letters_and_an_empty_list_gives_no_letters()
    {
        Assert.True(TextManager.DefaultWords.Count >= 24);
        Assert.All(TextManager.DefaultWords, w => Assert.Matches("^[A-Z]+$", w));
        using var host = StartBench();
        var words = TextManager.Instance!;
        words.LevelTextCollectible = Array.Empty<string>();
        Assert.Equal(TextManager.WordUsedUp, words.GetCurrentCharacter());
    }

    [Fact]
    public void Pressing_N_logs_and_uses_up_one_letter()
    {
        using var host = StartBench();
        var words = UseWord("GEM");
        host.Tap(Key.N);
        Assert.Contains("G", host.LogLines);
        // The tap has taken the G, so the next draw gives the second letter; a key that only
        // logged would leave G here.
        Assert.Equal('E', words.GetCurrentCharacter());
    }

    [Fact]
    public void Six_letter_objects_and_a_four_letter_word_spell_it_along_the_path_and_the_last_two_vanish()
    {
        using var host = StartBench();
        UseWord("WIND");
        Generate(Piece(0), Piece(0), Piece(0), Piece(5), Piece(0), Piece(0), Piece(0));
        // The list is built before the frame runs, so it still holds the two letters that destroy
        // themselves and their state can be checked. Going through the ways in order gives the
        // letters in path order.
        var letters = LevelGenerator.Instance!.ways
            .SelectMany(w => w.GetComponentsInChildren<RandomMeshFilterSelect>(includeInactive: true))
            .ToList();
        Assert.Equal(6, letters.Count);
        host.Frame();
        Assert.Equal(new[] { "LetterW", "LetterI", "LetterN", "LetterD" },
            letters.Take(4).Select(l => l.meshFilter!.Mesh!.Name).ToArray());
        Assert.All(letters.Skip(4), l => Assert.True(l.IsDestroyed));
    }

    [Fact]
    public void A_letter_shows_once_its_block_has_grown_and_the_runners_touch_sounds_and_sparkles_without_paying()
    {
        using var host = StartBench();
        UseWord("SAND");
        Generate(Piece(0), Piece(0));
        host.Frames(2);
        var first = Letters().First();
        var second = Letters().Last();
        Assert.True(first.GetComponent<MeshRenderer>()!.Enabled);
        Assert.False(second.GetComponent<MeshRenderer>()!.Enabled);
        // Index 12 is the fifth block of the second piece, the one the second letter waits for.
        // Setting its scale by hand stands for the growth that would otherwise need the runner to
        // come near.
        PlatformMovement.Instance!.platforms[12].Transform.LocalScale = new Vector3(Platform.RevealedScale);
        host.Frame();
        Assert.True(second.GetComponent<MeshRenderer>()!.Enabled);

        var body = Player.Instance!.GetComponent<Rigidbody>()!;
        // Kinematic, so that physics does not carry the runner off before the touch is noticed.
        body.IsKinematic = true;
        Player.Instance.Transform.Position = first.Transform.Position - new Vector3(0f, 4f, 0f);
        host.Frames(2);
        Assert.True(first.IsDestroyed);
        Assert.Contains(host.Engine.Audio.History, s => s.ClipName == "Coin");
        Assert.NotNull(GameObject.Find("LetterSparkle"));
        Assert.Equal(0, StoredSettings.GetInt(PlayerPrefsConstants.COINS, 0));
        Assert.Equal(0, StoredSettings.GetInt(PlayerPrefsConstants.GEMS, 0));
    }

    [Fact]
    public void A_letter_the_meshes_cannot_show_removes_itself_with_a_warning()
    {
        using var host = StartBench();
        UseWord("A9");
        Generate(Piece(0), Piece(0));
        host.Frames(2);
        var letters = Letters();
        // The letter that drew '9' has gone, while the one that drew 'A' is unaffected.
        Assert.Single(letters);
        Assert.Equal("LetterA", letters[0].GetComponent<MeshFilter>()!.Mesh!.Name);
        Assert.Contains(host.LogLines, l => l.Contains("No letter mesh for '9'", StringComparison.Ordinal));
    }

    /// <summary>
    /// Sets the index to -1, one before the first letter, because a draw steps forward: the next
    /// call to GetCurrentCharacter returns the first letter of the word.
    /// </summary>
    private static TextManager UseWord(string word)
    {
        var words = TextManager.Instance!;
        words.LevelTextCollectible = new[] { word };
        words.currentText = 0;
        words.currentIndex = -1;
        return words;
    }

    /// <summary>
    /// Leaves out letters waiting to be destroyed as well as those already gone, so a letter that
    /// has just removed itself is not counted.
    /// </summary>
    private static List<GameObject> Letters() => LevelGenerator.Instance!.ways
        .SelectMany(w => w.GetComponentsInChildren<TextCollectible>(includeInactive: true))
        .Where(l => !l.IsDestroyed && !l.GameObject.IsPendingDestroy)
        .Select(l => l.GameObject)
        .ToList();
}
