/*
 * Checks the nearest-neighbour search over the 256-bit feature descriptors of the sample targets,
 * with distance counted in differing bits. Queries are mostly stored descriptors with a known
 * number of flipped bits, which bounds how far the nearest entry may be. Nearest answers one query
 * and NearestOfEach a whole batch, and both must agree, as must the two ways of measuring chosen
 * by OneByOne. Searches work in a Scratch that the caller passes in and may use again. Seeded
 * random numbers make each run repeat the same queries.
 */
using System.Runtime.InteropServices;
using Platform.Media.Tracking;

namespace Platform.Media.Tests.Tracking;

public sealed class DescriptorIndexTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(8)]
    [InlineData(20)]
    public void A_stored_descriptor_with_flipped_bits_finds_its_entry(int flippedBits)
    {
        var features = SampleTargets.All.Select(t => TargetFeatures.FromBytes(t.Features)!).ToList();
        var index = new DescriptorIndex(features);
        var scratch = new DescriptorIndex.Scratch();
        var random = new Random(flippedBits);
        var found = 0;
        const int Queries = 300;
        for (var q = 0; q < Queries; q++)
        {
            var target = random.Next(features.Count);
            var point = random.Next(features[target].Count);
            // A descriptor is 32 bytes, so point p starts at byte p * 32 and reads as four 64-bit
            // words. ToArray makes a copy, so flipping bits leaves the stored features untouched.
            var query = MemoryMarshal.Cast<byte, ulong>(features[target].Descriptors.AsSpan(point * 32, 32)).ToArray();
            // Shuffling all 256 positions and taking the first few gives distinct bits, so the
            // query lies exactly flippedBits from its source; drawing positions at random could
            // hit one twice and undo a flip. Bit 70, for example, is bit 6 of word 1.
            foreach (var bit in Enumerable.Range(0, 256).OrderBy(_ => random.Next()).Take(flippedBits))
                query[bit >> 6] ^= 1UL << (bit & 63);

            var (entry, distance, second) = index.Nearest(query, scratch);

            // Another entry may happen to be nearer than the source, but the source itself sets
            // the upper limit.
            Assert.True(distance <= flippedBits, $"nearest at {distance} though one entry is at {flippedBits}");
            Assert.True(second >= distance);
            if (index.Entry(entry) == (target, point))
                found++;
        }
        // Other scales of the same spot may be as close; almost every query must still land on its own entry.
        Assert.True(found >= Queries * 0.8, $"{found} of {Queries} found their own entry");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(300)]
    public void Queries_walked_together_get_the_answers_they_get_one_by_one(int count)
    {
        var features = SampleTargets.All.Select(t => TargetFeatures.FromBytes(t.Features)!).ToList();
        var index = new DescriptorIndex(features);
        var random = new Random(count);
        var queries = new ulong[count * 4];
        for (var q = 0; q < count; q++)
        {
            // Stored descriptors with a few bits flipped, and some unlike any stored one.
            var target = features[random.Next(features.Count)];
            var stored = MemoryMarshal.Cast<byte, ulong>(target.Descriptors.AsSpan(random.Next(target.Count) * 32, 32));
            // Each fifth query is random; the others get one flipped bit in each of the four
            // words, so they lie exactly 4 bits from their source.
            for (var w = 0; w < 4; w++)
                queries[q * 4 + w] = q % 5 == 4 ? (ulong)random.NextInt64() : stored[w] ^ (1UL << random.Next(64));
        }
        var together = new DescriptorIndex.Match[count];
        var scratch = new DescriptorIndex.Scratch();

        index.NearestOfEach(queries, together, scratch);

        // The single queries reuse the scratch that the batch worked in, so this also shows that
        // nothing left in it changes a later answer.
        for (var q = 0; q < count; q++)
            Assert.Equal(index.Nearest(queries.AsSpan(q * 4, 4), scratch), (together[q].Entry, together[q].Distance, together[q].SecondDistance));
    }

    [Theory]
    [InlineData(0, 0.99)]
    [InlineData(8, 0.9)]
    public void A_smaller_budget_is_never_nearer_and_still_finds_most_stored_descriptors(int flippedBits, double share)
    {
        var features = SampleTargets.All.Select(t => TargetFeatures.FromBytes(t.Features)!).ToList();
        var index = new DescriptorIndex(features);
        var random = new Random(flippedBits + 1);
        const int Count = 1000;
        var queries = new ulong[Count * 4];
        for (var q = 0; q < Count; q++)
        {
            var target = features[random.Next(features.Count)];
            var stored = MemoryMarshal.Cast<byte, ulong>(target.Descriptors.AsSpan(random.Next(target.Count) * 32, 32)).ToArray();
            foreach (var bit in Enumerable.Range(0, 256).OrderBy(_ => random.Next()).Take(flippedBits))
                stored[bit >> 6] ^= 1UL << (bit & 63);
            stored.CopyTo(queries, q * 4);
        }
        var full = new DescriptorIndex.Match[Count];
        var rough = new DescriptorIndex.Match[Count];

        index.NearestOfEach(queries, full, new DescriptorIndex.Scratch());
        // The first call uses the default budget, this one the smaller DescentChecks; each has a
        // scratch of its own.
        index.NearestOfEach(queries, rough, new DescriptorIndex.Scratch(), DescriptorIndex.DescentChecks);

        // The smaller budget compares a first part of what the full one compares, in the same order.
        Assert.All(Enumerable.Range(0, Count), q => Assert.True(rough[q].Distance >= full[q].Distance));
        var close = rough.Count(m => m.Distance <= flippedBits);
        // With 1000 queries, 990 unchanged descriptors must be found at distance 0, and 900 of
        // those with 8 flipped bits within 8.
        Assert.True(close >= Count * share, $"{close} of {Count} within {flippedBits} bits");
    }

    [Fact]
    public void Children_and_rows_measured_eight_at_once_give_the_answers_they_give_one_by_one()
    {
        var features = SampleTargets.All.Select(t => TargetFeatures.FromBytes(t.Features)!).ToList();
        var atOnce = new DescriptorIndex(features);
        var oneByOne = new DescriptorIndex(features) { OneByOne = true };
        var random = new Random(5);
        const int Count = 2000;
        var queries = new ulong[Count * 4];
        for (var q = 0; q < Count; q++)
        {
            // Stored descriptors with up to 40 bits flipped (ties between children at every distance), and some unlike any.
            var target = features[random.Next(features.Count)];
            var stored = MemoryMarshal.Cast<byte, ulong>(target.Descriptors.AsSpan(random.Next(target.Count) * 32, 32)).ToArray();
            // The upper bound is exclusive, so 0 to 40 bits are flipped.
            foreach (var bit in Enumerable.Range(0, 256).OrderBy(_ => random.Next()).Take(random.Next(41)))
                stored[bit >> 6] ^= 1UL << (bit & 63);
            for (var w = 0; w < 4; w++)
                queries[q * 4 + w] = q % 7 == 6 ? (ulong)random.NextInt64() : stored[w];
        }
        var expected = new DescriptorIndex.Match[Count];
        var actual = new DescriptorIndex.Match[Count];

        oneByOne.NearestOfEach(queries, expected, new DescriptorIndex.Scratch());
        atOnce.NearestOfEach(queries, actual, new DescriptorIndex.Scratch());

        // Compares whole matches, entry included, so both ways must also settle ties between
        // equally near entries alike.
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Views_of_one_spot_at_other_scales_are_not_the_second_nearest()
    {
        // The cast keeps the low eight bits: i = 7 gives 259, stored as 3.
        var descriptor = Enumerable.Range(0, 32).Select(i => (byte)(i * 37)).ToArray();
        var other = descriptor.Select(b => (byte)~b).ToArray();
        other[0] = descriptor[0];
        // Target 0 holds the same descriptor at one spot twice (two scales), target 1 a far-off descriptor.
        var sameSpot = new TargetFeatures(100, 100, [10, 10, 12, 11], [.. descriptor, .. descriptor]);
        var far = new TargetFeatures(100, 100, [50, 50], other);
        var index = new DescriptorIndex([sameSpot, far]);

        var (entry, distance, second) = index.Nearest(MemoryMarshal.Cast<byte, ulong>(descriptor), new DescriptorIndex.Scratch());

        // Only the target is checked, because its two entries hold the same descriptor and either
        // may be the nearest.
        Assert.Equal(0, index.Entry(entry).Target);
        Assert.Equal(0, distance);
        Assert.Equal(31 * 8, second); // every bit but those of the first byte differs
    }
}
