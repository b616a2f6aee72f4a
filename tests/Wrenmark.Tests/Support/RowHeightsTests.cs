/*
 * Runs the running-sum structure for row heights beside a plain list and compares the two. Each
 * step makes one random append, change or rebuild on both, and Check compares the count, the sums
 * and the offset lookups by brute force. The seed is fixed, so a failure repeats; Check draws from
 * the same generator, so altering its probes alters the later steps too.
 */
namespace Wrenmark.Tests.Support;

public sealed class RowHeightsTests
{
    [Fact]
    public void Sums_and_lookups_agree_with_a_plain_list_through_appends_changes_and_rebuilds()
    {
        var random = new Random(17);
        var heights = new RowHeights();
        var plain = new List<double>();

        void Check()
        {
            Assert.Equal(plain.Count, heights.Count);
            double sum = 0;
            // Runs one past the last row, so the total height is checked as well.
            for (var i = 0; i <= plain.Count; i++)
            {
                Assert.Equal(sum, heights.Prefix(i), 6);
                if (i < plain.Count) sum += plain[i];
            }
            // The row under an offset: the last one whose start is at or before it, skipping rows of no height.
            for (var probe = 0; probe < 40; probe++)
            {
                // Up to 10 past the end, where the expected index is the count itself.
                var offset = random.NextDouble() * (sum + 10);
                var expected = 0;
                double start = 0;
                while (expected < plain.Count && start + plain[expected] <= offset) start += plain[expected++];
                Assert.Equal(expected, heights.IndexAt(offset));
            }
        }

        for (var step = 0; step < 300; step++)
        {
            // Zero heights are common: collapsed repeats and dropped entries.
            var h = random.Next(4) == 0 ? 0 : random.Next(1, 90);
            switch (random.Next(10))
            {
                case < 6:
                    heights.Add(h);
                    plain.Add(h);
                    break;
                // With no rows there is nothing to change, so the guard sends the step on to a
                // rebuild.
                case < 9 when plain.Count > 0:
                    var at = random.Next(plain.Count);
                    heights.Set(at, h);
                    plain[at] = h;
                    break;
                default:
                    var count = random.Next(plain.Count + 5);
                    plain = Enumerable.Range(0, count).Select(i => (double)(i % 3 == 0 ? 0 : i % 50)).ToList();
                    // The lambda reads the variable, so the new list must be assigned before this
                    // call.
                    heights.Rebuild(count, i => plain[i]);
                    break;
            }
            if (step % 15 == 0) Check();
        }
        Check();
    }
}
