/*
 * Tests how opaque draws are gathered into groups and sorted. Each Add takes the next index,
 * counting from 0 after a Clear. Drawn sorts, then reads each group's range, its end exclusive,
 * back as a list of those indices for the tests to compare.
 */
namespace Pulp.Engine.Raylib.Tests;

public class OpaqueOrderTests
{
    private static List<int[]> Drawn(OpaqueOrder order)
    {
        order.Sort();
        var groups = new List<int[]>();
        for (var g = 0; g < order.GroupCount; g++)
        {
            var (start, end) = order.GroupAt(g);
            var members = new int[end - start];
            for (var i = start; i < end; i++)
            {
                members[i - start] = order.MemberAt(i);
            }

            groups.Add(members);
        }

        return groups;
    }

    [Fact]
    public void DepthWritingGroupsComeFirstThenTheRestByTheirNearestEachNearestFirst()
    {
        var order = new OpaqueOrder();
        order.Add(group: 7, writesDepth: false, depth: 90f); // 0: a half far back
        order.Add(group: 3, writesDepth: true, depth: 100f); // 1: a ball
        order.Add(group: 7, writesDepth: false, depth: 40f); // 2: the same half, near
        order.Add(group: 5, writesDepth: false, depth: 60f); // 3: a bomb
        order.Add(group: 3, writesDepth: true, depth: 95f); // 4: another ball
        order.Add(group: 9, writesDepth: true, depth: 120f); // 5: a ball of another kind, farthest of all
        order.Add(group: 5, writesDepth: false, depth: 70f); // 6: another bomb

        // Depth writers first: group 3, nearest 95, before group 9 at 120. Then group 7, whose
        // nearest is 40, goes before group 5 at 60, although its other member lies at 90.
        Assert.Equal(
            [[4, 1], [5], [2, 0], [3, 6]],
            Drawn(order));
    }

    [Fact]
    public void EqualDepthsKeepOneGroupTogetherAndAClearedOrderStartsAfresh()
    {
        var order = new OpaqueOrder();
        for (var i = 0; i < 300; i++)
        {
            order.Add(group: i % 2, writesDepth: false, depth: 50f); // past the first arrays' room
        }

        var groups = Drawn(order);
        Assert.Equal(2, groups.Count);
        Assert.All(groups, g => Assert.Equal(150, g.Length));
        // Sorted before comparing, as the order within a group of equal depths is left open; each
        // index must turn up exactly once.
        Assert.Equal(Enumerable.Range(0, 300), groups.SelectMany(g => g).Order());

        order.Clear();
        order.Add(group: 4, writesDepth: false, depth: 1f);
        Assert.Equal([[0]], Drawn(order));
    }
}
