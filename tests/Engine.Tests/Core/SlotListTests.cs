/*
 * Pins down a list whose members store their own index in ListSlot, so Add, Remove and Contains
 * can be decided from the member itself. One test follows three members through adding, removing
 * and clearing; the other gives a member a misleading slot. Both check the list and the slots
 * together, since the two must agree after each change.
 */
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
        Assert.True(list.Add(a));
        Assert.True(list.Add(b));
        Assert.True(list.Add(c));
        Assert.False(list.Add(b)); // already in: no second entry

        Assert.True(list.Remove(a));
        Assert.False(list.Remove(a)); // already out: nothing changes

        // Removing a from index 0 moves the last member, c, from 2 to 0; b keeps 1.
        Assert.Equal(new[] { "c", "b" }, list.Select(m => m.Name));
        Assert.Equal((-1, 1, 0), (a.ListSlot, b.ListSlot, c.ListSlot));
        Assert.All(list, m => Assert.Same(m, list[m.ListSlot]));

        list.Clear();
        Assert.Empty(list);
        Assert.Equal((-1, -1, -1), (a.ListSlot, b.ListSlot, c.ListSlot));
        list.Add(a);
        Assert.Equal(0, a.ListSlot);
    }

    [Fact]
    public void AMemberWhoseSlotPointsAtAnotherIsNotInTheList()
    {
        // As a member carries after its list was emptied elsewhere, or a copied slot.
        var list = new SlotList<Member>();
        var (held, stray) = (new Member("held"), new Member("stray"));
        list.Add(held);
        // Slot 0 is within range but holds another member, so a range check alone would wrongly
        // accept stray.
        stray.ListSlot = 0;

        Assert.False(list.Contains(stray));
        Assert.False(list.Remove(stray));
        Assert.Equal(-1, stray.ListSlot);
        Assert.Same(held, list[0]);

        stray.ListSlot = 5;
        Assert.True(list.Add(stray));
        Assert.Equal(new[] { "held", "stray" }, list.Select(m => m.Name));
        Assert.Equal(1, stray.ListSlot);
    }
}
