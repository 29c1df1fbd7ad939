/*
 * Checks the family tree of species that HistoryDNA keeps as a flat list, in which children and
 * roots are indexes into that list. Tests add entries one by one or pass a whole table of species
 * for one second, then compare the tree as Display lays it out. Layout turns that result into one
 * line of (depth, parent, name) groups, where the parent is a position in the displayed order and
 * -1 marks a root.
 */
using Cellarium.Biology;
using Cellarium.World;

namespace Game.Tests.World;

public sealed class HistoryDNATests
{
    private static CellDNA Species(string parent, string name = "s", int count = 0)
        => new() { parentKey = parent, TextName = name, CellCount = count };

    private static WorldInfo At(int time) => new() { time = time };

    private static string Layout(HistoryDNA history)
        => string.Join(" ", history.Display().Select(t => $"({t.depth},{t.parent},{t.info.Name})"));

    [Fact]
    public void DisplayIsBreadthFirstWithParentPositions()
    {
        var history = new HistoryDNA();
        Assert.Empty(history.Display());

        history.AddDNAInfo("A", Species("System"), At(5));
        history.AddDNAInfo("B", Species("A"), At(6));
        history.AddDNAInfo("E", Species("System"), At(6));
        // D is added before C but shown after it, since it lies one level deeper. Its parent reads
        // 2 because B is third in the display, though B is entry 1 in the list.
        history.AddDNAInfo("D", Species("B"), At(7));
        history.AddDNAInfo("C", Species("A"), At(8));

        // Roots first, then every depth in turn; a grandchild comes after all depth-1 entries.
        Assert.Equal("(0,-1,A) (0,-1,E) (1,0,B) (1,0,C) (2,2,D)", Layout(history));
        // A was added at time 5 yet reads 0, while C, the fifth entry, keeps its 8.
        Assert.Equal(0, history.dNAInfos[0].CreateTime);
        Assert.Equal(8, history.dNAInfos[4].CreateTime);
        Assert.All(history.dNAInfos, info => Assert.Equal(-1, info.DeathTime));
    }

    [Fact]
    public void ChildSeenBeforeItsParentMovesUnderItInTheSameUpdate()
    {
        var history = new HistoryDNA();
        // Both new in one second, visited child first.
        var species = new Dictionary<string, CellDNA>
        {
            ["orphan"] = Species("X"),
            ["child"] = Species("P", count: 3),
            ["P"] = Species("System", count: 9),
        };

        history.UpdateDNAInfo(species, At(40));

        // The child keeps entry 1 and only its link changes: it hangs under P, which is entry 2,
        // and is not among the roots. The orphan stays a root because its parent X is not in the
        // table.
        Assert.Equal("(0,-1,orphan) (0,-1,P) (1,1,child)", Layout(history));
        Assert.Equal(new[] { 0, 2 }, history.roots);
        Assert.Equal(new[] { 1 }, history.dNAInfos[2].child);
        Assert.Equal(40, history.dNAInfos[1].CreateTime);
        Assert.Equal(3, history.dNAInfos[1].MaxCount);
    }

    [Fact]
    public void ExtinctSpeciesKeepsItsEntryAndOnlyItsLargestCountMoves()
    {
        var history = new HistoryDNA();
        var species = new Dictionary<string, CellDNA> { ["A"] = Species("System", count: 4) };
        history.UpdateDNAInfo(species, At(1));
        history.RemoveDNAInfo("A", At(30));
        // Removing a key that has no entry must pass without an exception and change nothing.
        history.RemoveDNAInfo("unknown", At(31));

        // The same key registered again later: no second entry, the death time stays.
        species["A"] = Species("System", count: 2);
        // A count of 2 does not lower the largest count of 4; the later 7 raises it.
        history.UpdateDNAInfo(species, At(50));
        species["A"].CellCount = 7;
        history.UpdateDNAInfo(species, At(51));

        HistoryDNA.DNAInfo entry = Assert.Single(history.dNAInfos);
        Assert.Equal(30, entry.DeathTime);
        Assert.Equal(7, entry.MaxCount);
    }

    [Fact]
    public void SpeciesNamingItselfAsParentStaysARoot()
    {
        var history = new HistoryDNA();
        history.AddDNAInfo("A", Species("A"), At(3));

        // A link from A to itself would make a loop, so it must not be stored as its own child.
        Assert.Equal("(0,-1,A)", Layout(history));
        Assert.Empty(history.dNAInfos[0].child);
    }

    [Fact]
    public void DamagedLinksStillGiveAFiniteLayout()
    {
        // As a broken History.xml could read: a loop between two entries and an index past the end.
        var history = new HistoryDNA();
        // Entry 7 does not exist and is skipped. B's child 0 leads back to A, which is already
        // shown, so the walk ends after two entries.
        history.dNAInfos.Add(new HistoryDNA.DNAInfo { Name = "A", child = new List<int> { 1, 7 } });
        history.dNAInfos.Add(new HistoryDNA.DNAInfo { Name = "B", child = new List<int> { 0 } });
        history.roots.Add(0);

        Assert.Equal("(0,-1,A) (1,0,B)", Layout(history));
    }
}
