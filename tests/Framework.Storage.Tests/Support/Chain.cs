namespace Framework.Storage.Tests.Support;

/// <summary>Reads a stored list straight from the file's entries and checks that every link agrees.</summary>
public static class Chain
{
    /// <summary>The element keys from the head along the next links, after asserting that the previous
    /// links mirror them, no link of a key outside the chain is left over and the counter is above every id.</summary>
    public static List<string> Check(Dictionary<string, object> entries, string list)
    {
        var order = new List<string>();
        if (entries.TryGetValue(list + "_Origin", out var head))
        {
            for (var k = (string?)head; k is not null; k = entries.GetValueOrDefault(k + "_n") as string)
            {
                Assert.True(order.Count <= entries.Count, "the stored chain loops");
                Assert.Equal(order.Count == 0 ? null : order[^1], entries.GetValueOrDefault(k + "_p"));
                order.Add(k);
            }
        }
        var inChain = order.ToHashSet();
        foreach (var key in entries.Keys.Where(k => k.EndsWith("_n") || k.EndsWith("_p")))
            Assert.Contains(key[..^2], inChain);
        int maxId = entries.TryGetValue(list + "_MaxId", out var m) ? (int)m : 0;
        foreach (var k in order) Assert.True(int.Parse(k[(list.Length + 1)..]) < maxId, $"{k} is not below the counter {maxId}");
        return order;
    }
}
