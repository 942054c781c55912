/*
 * Checks TargetMatches.Find, which pairs query descriptors with the stored features of one target.
 * Queries makes descriptors at a known distance from stored ones, mixed with random ones, and Find
 * runs the matcher and returns its list of query, point and distance. The tests compare the two
 * ways of measuring with each other, then check results whose distances follow from the bits
 * flipped.
 */
using System.Runtime.InteropServices;
using Platform.Media.Tracking;

namespace Platform.Media.Tests.Tracking;

public sealed class TargetMatchesTests
{
    private static List<(int Query, int Point, int Distance)> Find(TargetMatches matches, ulong[] queries, TargetFeatures target, bool[]? asked = null)
    {
        var found = new List<(int Query, int Point, int Distance)>();
        // A descriptor is 256 bits, four ulongs, so 2000 words are 500 queries; without a given
        // mask all of them are asked.
        matches.Find(queries, asked ?? [.. Enumerable.Repeat(true, queries.Length / 4)], target, 64, 0.8, found);
        return found;
    }

    /// <summary>Stored descriptors of <paramref name="target"/> with up to <paramref name="flipped"/> bits flipped, and every fifth unlike any.</summary>
    private static ulong[] Queries(TargetFeatures target, int count, int flipped, int seed)
    {
        var random = new Random(seed);
        var queries = new ulong[count * 4];
        for (var q = 0; q < count; q++)
        {
            // ToArray copies the 32 bytes, so the flips below leave the target's own descriptors
            // alone.
            var stored = MemoryMarshal.Cast<byte, ulong>(target.Descriptors.AsSpan(random.Next(target.Count) * 32, 32)).ToArray();
            // Shuffling the bit numbers picks distinct bits, so no flip undoes another and the
            // distance to the stored descriptor is exactly the number taken. Bit 70, for example,
            // is bit 6 of word 1.
            foreach (var bit in Enumerable.Range(0, 256).OrderBy(_ => random.Next()).Take(random.Next(flipped + 1)))
                stored[bit >> 6] ^= 1UL << (bit & 63);
            for (var w = 0; w < 4; w++)
                queries[q * 4 + w] = q % 5 == 4 ? (ulong)random.NextInt64() : stored[w];
        }
        return queries;
    }

    [Theory]
    // Whole targets, and parts of one whose count leaves the last eight part filled.
    [InlineData(0, int.MaxValue)]
    [InlineData(3, int.MaxValue)]
    [InlineData(5, 13)]
    [InlineData(6, 5)]
    public void Features_measured_eight_at_once_give_the_matches_they_give_one_by_one(int target, int keep)
    {
        var whole = TargetFeatures.FromBytes(SampleTargets.All[target].Features)!;
        var count = Math.Min(keep, whole.Count);
        // A point takes two values and a descriptor 32 bytes: keeping 13 features takes 26 values
        // and 416 bytes, one full eight and five over.
        var features = new TargetFeatures(whole.ReferenceWidth, whole.ReferenceHeight, whole.Points[..(count * 2)], whole.Descriptors[..(count * 32)]);
        var queries = Queries(features, 500, 40, target);

        var atOnce = Find(new TargetMatches(), queries, features);
        var oneByOne = Find(new TargetMatches { OneByOne = true }, queries, features);

        // Two empty lists would be equal too, so the comparison needs matches to mean anything.
        Assert.NotEmpty(atOnce);
        Assert.Equal(oneByOne, atOnce);
    }

    [Fact]
    public void A_stored_feature_slightly_changed_matches_its_own_spot_and_only_asked_features_are_matched()
    {
        var features = TargetFeatures.FromBytes(SampleTargets.All[2].Features)!;
        var queries = Queries(features, 300, 6, 1);
        // Leaves out every third query: 200 of 300 are asked, 40 of them random ones, which leaves
        // the 160 changed ones counted below.
        var asked = Enumerable.Range(0, 300).Select(q => q % 3 != 0).ToArray();

        var found = Find(new TargetMatches(), queries, features, asked);

        Assert.All(found, m => Assert.True(asked[m.Query]));
        var stored = found.Where(m => m.Query % 5 != 4).ToList();
        Assert.True(stored.Count >= 150, $"{stored.Count} of 160 changed stored features matched");
        // At most 6 bits were flipped, so a greater distance would mean a farther spot was taken
        // over the query's own.
        Assert.All(stored, m => Assert.True(m.Distance <= 6));
        Assert.DoesNotContain(found, m => m.Query % 5 == 4);
    }

    [Fact]
    public void A_feature_as_near_to_two_spots_of_the_target_is_not_a_match()
    {
        // Two spots far apart with features 20 bits apart; the query lies 10 bits from each, then 2 bits from the first.
        var first = new ulong[4];
        var second = new ulong[] { 0xFFFFF, 0, 0, 0 };
        // Four numbers are two points, (10, 10) and (90, 140), in the order of the two
        // descriptors.
        var features = new TargetFeatures(100, 150, [10, 10, 90, 140], MemoryMarshal.AsBytes<ulong>([.. first, .. second]).ToArray());
        ulong[] between = [0x3FF, 0, 0, 0];
        // Two bits from the first spot but 18 from the second, so the nearer one wins clearly.
        ulong[] nearFirst = [0x3, 0, 0, 0];

        Assert.Empty(Find(new TargetMatches(), between, features));
        Assert.Equal([(0, 0, 2)], Find(new TargetMatches(), nearFirst, features));
    }
}
