/*
 * Checks that a sorted key collection yields its keys in ascending order and without repeats, and
 * that it keeps every key added into space reserved up front.
 */
using Brassvale.Sim;

namespace Brassvale.Tests.Sim;

public sealed class SortedKeysTests
{
    [Fact]
    public void Keys_come_out_in_order_once_each_whatever_order_they_went_in()
    {
        var keys = new SortedKeys<int>();
        Assert.True(keys.Add(7));
        Assert.True(keys.Add(2));
        Assert.True(keys.Add(9));
        // Add returns false for a key already held, so the second 7 leaves Count at 4.
        Assert.False(keys.Add(7));
        Assert.True(keys.Add(4));
        Assert.Equal(new[] { 2, 4, 7, 9 }, keys);
        Assert.Equal(4, keys.Count);
        Assert.True(keys.Contains(9));
        Assert.False(keys.Contains(3));

        // Ordinal comparison puts capitals before lower case, hence "Zed" first.
        var names = new SortedKeys<string>(StringComparer.Ordinal);
        names.Add("tech_10");
        names.Add("first_tech");
        names.Add("Zed");
        Assert.Equal(new[] { "Zed", "first_tech", "tech_10" }, names);
    }

    [Fact]
    public void Keys_added_within_the_room_made_ahead_are_all_kept()
    {
        var keys = new SortedKeys<int>(room: 64);
        keys.Add(1);
        keys.Contains(1);
        // Counting down from 40 to 2 puts each new key between 1 and the keys added before it.
        for (var id = 40; id > 1; id--)
            keys.Add(id);
        foreach (var id in keys)
            Assert.True(id > 0);
        Assert.Equal(40, keys.Count);
    }
}
