using System.Linq;
using Xunit;

namespace Engine.Tests;

public class SlotListTests
{
    private sealed class Member : ISlotListMember
    {
        public Member(string name) => Name = name;
        public string Name { get; }
        public int ListSlot { get; set; } = -1;
    }

    [Fact]
    public void RemovalMovesTheLastMemberIntoTheGapAndEveryMemberKnowsItsIndex()
    {
        var list = new SlotList<Member>();
        var (a, b, c) = (new Member("a"), new Member("b"), new Member("c"));
        list.Add(a);
        list.Add(b);
        list.Add(c);
        list.Add(b); // already in: no second entry

        list.Remove(a);
        list.Remove(a); // already out: nothing changes

        Assert.Equal(new[] { "c", "b" }, list.Select(m => m.Name));
        Assert.Equal((-1, 1, 0), (a.ListSlot, b.ListSlot, c.ListSlot));
        Assert.All(list, m => Assert.Same(m, list[m.ListSlot]));

        list.Clear();
        Assert.Empty(list);
        Assert.Equal((-1, -1, -1), (a.ListSlot, b.ListSlot, c.ListSlot));
        list.Add(a);
        Assert.Equal(0, a.ListSlot);
    }
}
