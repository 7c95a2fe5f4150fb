/*
 * Checks KeyTable against a Dictionary by running the same random adds and removes on both. After
 * each step one random key is looked up in both, and at the end the counts and surviving entries
 * are compared. Fixed seeds make a failing run repeatable.
 */
namespace Blockway.Engine.Tests.Physics;

public class KeyTableTests
{
    [Theory]
    [InlineData(1, 8)]
    [InlineData(2, 300)]
    [InlineData(3, 5000)]
    public void Table_agrees_with_a_dictionary_through_adds_removes_and_growth(int seed, int keyRange)
    {
        // Small key ranges crowd the probe runs, so removals shift entries back over wrapped runs.
        var random = new Random(seed);
        var table = new KeyTable<List<Collider>>();
        var reference = new Dictionary<long, List<Collider>>();
        for (var step = 0; step < 20_000; step++)
        {
            // The multiplier exceeds the added 0 to 2, so no two pairs collide: range 8 gives 24
            // possible keys, range 5000 gives 15,000.
            var key = (long)random.Next(keyRange) * 2_097_153L + random.Next(3);
            if (reference.ContainsKey(key) && random.Next(2) == 0)
            {
                table.Remove(key);
                reference.Remove(key);
            }
            else if (!reference.ContainsKey(key))
            {
                var list = new List<Collider>();
                table.Add(key, list);
                reference.Add(key, list);
            }

            var probe = (long)random.Next(keyRange) * 2_097_153L + random.Next(3);
            // A missing key gives null on both sides.
            Assert.Same(reference.GetValueOrDefault(probe), table.Find(probe));
        }

        Assert.Equal(reference.Count, table.Count);
        foreach (var (key, list) in reference)
        {
            Assert.Same(list, table.Find(key));
        }

        // Neither key can have been generated, so removing an absent key must leave the count
        // alone.
        table.Remove(-5);
        table.Remove(long.MaxValue);
        Assert.Equal(reference.Count, table.Count);
    }
}
