/*
 * Fills a GrowBuffer with 0, 3 or 300 consecutive integers, trims it, then adds 600 more, checking
 * after each stage that Span holds exactly those values in order.
 */
using Blockwright.World;

namespace Blockwright.Tests.Game.World;

public class GrowBufferTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(300)]
    public void TrimmedBufferKeepsItsItemsAndStillGrows(int count)
    {
        var b = new GrowBuffer<int>();
        for (int i = 0; i < count; i++) b.Add(i);
        b.TrimExcess();
        Assert.Equal(Enumerable.Range(0, count), b.Span.ToArray());
        for (int i = count; i < count + 600; i++) b.Add(i);
        Assert.Equal(Enumerable.Range(0, count + 600), b.Span.ToArray());
    }
}
