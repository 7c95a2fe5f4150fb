using Blockway.Engine;

namespace Blockway.Game;

/// <summary>
/// A letter object on a way piece: on its first frame it takes the next letter of the level's
/// word and shows that letter's mesh; once the word is used up it removes itself.
/// </summary>
public sealed class RandomMeshFilterSelect : Component
{
    /// <summary>Letter meshes, entry k for the letter 'A' + k.</summary>
    public Mesh[] meshes = Array.Empty<Mesh>();

    public MeshFilter? meshFilter;

    protected override void Start()
    {
        var words = TextManager.Instance;
        if (words is null)
        {
            return;
        }

        var letter = words.GetCurrentCharacter();
        if (letter == TextManager.WordUsedUp)
        {
            Destroy(GameObject);
            return;
        }

        var k = letter - 'A';
        if (k < 0 || k >= meshes.Length || k > 25)
        {
            // No mesh shows this character; a blank letter would only puzzle the player.
            Log.Warning($"No letter mesh for '{letter}'; the letter object is removed.");
            Destroy(GameObject);
            return;
        }

        if (meshFilter is not null)
        {
            meshFilter.Mesh = meshes[k];
        }
    }
}
