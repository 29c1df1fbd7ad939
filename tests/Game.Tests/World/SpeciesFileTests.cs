/*
 * Takes genomes through SpeciesFile and back: Document turns a genome into bytes, Write stores
 * them, and Import reads, checks and registers them with the manager. The refusal tests start from
 * a good document, damage it in one way and check that the registry and its event stay untouched.
 * Other tests cover values pulled back into range, file names made from species names, and the
 * numbering of names already taken. No frame is run, so the registry changes only through the
 * calls a test makes.
 */
using System.Text;
using Cellarium.App;
using Cellarium.Behaviour;
using Cellarium.Biology;
using Cellarium.World;
using CellSkills;
using Engine;

namespace Game.Tests.World;

/// <summary>
/// Species files: a genome written and read back is the same genome; a file from elsewhere is trusted in nothing, and
/// a refused one leaves the registry as it was; file names made from species names stay inside the Species folder.
/// </summary>
public sealed class SpeciesFileTests : IDisposable
{
    /// <summary>
    /// World time is not started, since importing and exporting need the registry and the Species
    /// folder but no ticks.
    /// </summary>
    private readonly WorldFixture world = new(startTime: false);

    public void Dispose() => world.Dispose();

    private CellManager Manager => world.Manager;

    /// <summary>Every skill with values off its defaults, and rules: the most a genome can carry.</summary>
    private static CellDNA Designed() => new()
    {
        TextName = "全能虫 <&> \"测试\"",
        pheromone = "00C0DE",
        color = new Color(0.25f, 0.5f, 0.75f, 1f),
        hpmax = 4,
        hpRecover = 3,
        sizeMax = 30,
        sizeAdult = 12,
        energyMax = 45,
        armoMax = 7,
        armoRecover = 2,
        range = 4,
        deathProbability = 9,
        mutationBase = -250,
        parentKey = "SystemDNA3",
        smarts = new[]
        {
            new Decision(DecisionKeys.HasNearbyEnemy, DecisionKeys.AvoidEnemy),
            new Decision(DecisionKeys.Allway, DecisionKeys.CellTrySplite),
        },
        skillList = new List<CellSkill>
        {
            new Chloroplast { chloroplastRate = 3 },
            new Cilium { ciliumMoveRate = 2 },
            new DefaultAttack { damage = 2, damageRate = 4 },
            new Gemmation { childSize = 2, splitSpeed = 7 },
            new Phagocytosis { foodSizeMax = 3, digesitionRate = 2 },
        },
    };

    /// <summary>
    /// The built-in species are put into a dictionary of their own instead of being read from the
    /// manager. The designed genome comes last and is the one whose name the world does not have
    /// yet.
    /// </summary>
    private static IEnumerable<CellDNA> Genomes()
    {
        var builtIn = new Dictionary<string, CellDNA>();
        SystemDNA.AddSystemDNA(builtIn);
        return builtIn.Values.Append(Designed());
    }

    /// <summary>
    /// Each genome goes out to a file and comes back through Import, and the two are compared by
    /// complexity, feeding type and finally their whole documents.
    /// </summary>
    [Fact]
    public void AnExportedSpeciesImportsAsTheSameGenomeUnderANewLockedKey()
    {
        foreach (CellDNA original in Genomes())
        {
            // The original is never registered, so it must be initialised here for its complexity
            // to be ready for the comparison below.
            original.Init();
            // Unlocked on purpose: when the imported copy turns out locked, the lock must come
            // from the import.
            original.lockDNA = false;
            string path = SpeciesFile.FreePath(original.TextName);
            SpeciesFile.Write(path, SpeciesFile.Document(original));
            var posted = world.Record(MsgEvent.DNAArrayUpData);
            // Has to be asked before the import, because afterwards the name could be in the
            // registry through the import itself.
            bool taken = Manager.GetDNAList().Any(k => Manager.GetCellDNA(k)!.TextName == original.TextName);

            SpeciesFileReading reading = SpeciesFile.Import(Manager, path);

            Assert.True(reading.Accepted, original.TextName + ": " + reading.Fault + " " + reading.Detail);
            Assert.Empty(reading.Clamped);
            CellDNA imported = Manager.GetCellDNA(reading.Key!)!;
            // The reading hands back the registered object, not a copy, so a change to one is a
            // change to the other.
            Assert.Same(reading.Genome, imported);
            Assert.Equal(original.complexity, imported.complexity);
            Assert.Equal(original.NeedFood, imported.NeedFood);
            // The built-in species are registered already: their copies come in numbered.
            Assert.Equal(taken ? original.TextName + " (2)" : original.TextName, imported.TextName);
            // Field for field what the file holds, skills and rules included.
            imported.TextName = original.TextName;
            // The copy is locked and has an empty parent, unlike the original, and still the
            // documents are equal: neither the lock nor the parent key makes a difference to what
            // is written.
            Assert.Equal(Encoding.UTF8.GetString(SpeciesFile.Document(original)), Encoding.UTF8.GetString(SpeciesFile.Document(imported)));
            Assert.True(imported.lockDNA);
            Assert.Equal(string.Empty, imported.parentKey);
            // One import posts one list, and that list already contains the new key. A payload of
            // another type becomes an empty array and fails the check.
            Assert.Contains(reading.Key, Assert.Single(posted) as string[] ?? Array.Empty<string>());
        }
    }

    /// <summary>
    /// The same file is imported three times; each import registers a further species and numbers
    /// its name from 2 upwards.
    /// </summary>
    [Fact]
    public void AnImportOfANameTheWorldHasIsNumberedLikeAFileOfThatName()
    {
        CellDNA designed = Designed();
        designed.Init();
        string path = SpeciesFile.FreePath(designed.TextName);
        SpeciesFile.Write(path, SpeciesFile.Document(designed));

        string[] names = Enumerable.Range(0, 3).Select(_ => SpeciesFile.Import(Manager, path).Genome!.TextName!).ToArray();

        Assert.Equal(new[] { designed.TextName, designed.TextName + " (2)", designed.TextName + " (3)" }, names);
        // File names are numbered by the files present, not by registered names: three species now
        // exist but only one file does, so the free path ends in (2), not (4).
        Assert.Equal(Path.Combine(SpeciesFile.Folder, SpeciesFile.SafeStem(designed.TextName) + " (2)" + SpeciesFile.Extension), SpeciesFile.FreePath(designed.TextName));
    }

    /// <summary>A good file spoiled one way each; what the refusal names.</summary>
    public static TheoryData<string, SpeciesFileFault, string> Hostile => new()
    {
        { "cut:</skillList>", SpeciesFileFault.NotXml, "" },
        { "bytes:\u0089PNG\r\n\u001a\n", SpeciesFileFault.NotXml, "" },
        { "whole:<WorldInfo><time>3</time></WorldInfo>", SpeciesFileFault.Foreign, "WorldInfo" },
        { "whole:<CellDNA xmlns=\"urn:other\"><TextName>x</TextName></CellDNA>", SpeciesFileFault.Foreign, "CellDNA" },
        { "replace:xsi:type=\"Cilium\"|xsi:type=\"Teleporter\"", SpeciesFileFault.UnknownSkill, "Teleporter" },
        { "replace:xsi:type=\"Cilium\"|xsi:type=\"CellDNA\"", SpeciesFileFault.UnknownSkill, "CellDNA" },
        { "replace:xsi:type=\"Cilium\"|", SpeciesFileFault.UntypedSkill, "" },
        { "replace:xsi:type=\"Cilium\"|xsi:type=\"Chloroplast\"", SpeciesFileFault.RepeatedSkill, "Chloroplast" },
        { "replace:<ConditionKey>HasNearbyEnemy</ConditionKey>|<ConditionKey>NoSuchCondition</ConditionKey>", SpeciesFileFault.UnknownRule, "NoSuchCondition" },
        { "replace:<DecisionKey>AvoidEnemy</DecisionKey>|<DecisionKey>Explode</DecisionKey>", SpeciesFileFault.UnknownRule, "Explode" },
        { "replace:<hpmax>4</hpmax>|<hpmax>99999999999999999999999</hpmax>", SpeciesFileFault.BadNumber, "(" },
        { "replace:<energyMax>45</energyMax>|<energyMax>lots</energyMax>", SpeciesFileFault.BadNumber, "(" },
        { "replace:<pheromone>00C0DE</pheromone>|<pheromone>GREEN</pheromone>", SpeciesFileFault.BadNumber, "pheromone" },
        { "replace:<r>0.25</r>|<r>NaN</r>", SpeciesFileFault.NotFinite, "color" },
        { "replace:<g>0.5</g>|<g>1E+300</g>", SpeciesFileFault.NotFinite, "color" },
        { "replace:<TextName>全能虫 &lt;&amp;&gt; \"测试\"</TextName>|<TextName> </TextName>", SpeciesFileFault.NoName, "" },
        { "dtd:<!DOCTYPE CellDNA [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\"><!ENTITY c \"&b;&b;&b;&b;&b;&b;&b;&b;&b;&b;\">]>", SpeciesFileFault.Dtd, "" },
        { "dtd:<!DOCTYPE CellDNA [<!ENTITY x SYSTEM \"file:///etc/passwd\">]>", SpeciesFileFault.Dtd, "" },
        { "huge:", SpeciesFileFault.TooLarge, "KB" },
        { "replace:<TextName>全能虫 &lt;&amp;&gt; \"测试\"</TextName>|<TextName>&#xD800;</TextName>", SpeciesFileFault.NotXml, "TextName (U+D800)" },
    };

    /// <summary>
    /// Import reports a bad file through Fault and Detail instead of throwing. The list of keys and
    /// the event are both checked, so neither a species left behind nor a false announcement would
    /// go unnoticed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hostile))]
    public void AHostileFileIsRefusedWithItsReasonAndRegistersNothing(string spoil, SpeciesFileFault fault, string detail)
    {
        // The damage is done to the document of the fully equipped genome, because the rows look
        // for its skills, rules and exact values in the text.
        string good = Encoding.UTF8.GetString(SpeciesFile.Document(Designed()));
        byte[] bytes = Spoil(good, spoil);
        string path = Path.Combine(SpeciesFile.Folder, "hostile.xml");
        SpeciesFile.Write(path, bytes);
        // Taken just before the import, so the comparison afterwards covers the import alone.
        string[] before = Manager.GetDNAList();
        var posted = world.Record(MsgEvent.DNAArrayUpData);

        SpeciesFileReading reading = SpeciesFile.Import(Manager, path);

        Assert.Equal(fault, reading.Fault);
        Assert.Contains(detail, reading.Detail);
        if (fault == SpeciesFileFault.NotXml)
        {
            // The parser's own English message stays in the log; the Chinese interface says it in its words.
            Assert.Equal(GameApp.Instance.LuangManager.GetText("SpeciesFile.Fault.NotXml"), Cellarium.UI.SpeciesFileDialogs.Reason(reading));
        }
        Assert.Null(reading.Genome);
        Assert.Equal(before, Manager.GetDNAList());
        Assert.Empty(posted);
    }

    /// <summary>
    /// A look-up that gives back its own key counts as a missing text, so a new member of
    /// SpeciesFileFault fails here until both tables have an entry for it. None is left out because
    /// it is not a refusal.
    /// </summary>
    [Theory]
    [InlineData("zhCN")]
    [InlineData("enUS")]
    public void EveryReasonOfARefusalHasItsTextInBothTables(string table)
    {
        // The table is read into a separate manager, so the language of the running application
        // does not change.
        var texts = new LuangManager();
        texts.ReadFile(Resources.LoadText(table)!);
        foreach (SpeciesFileFault fault in Enum.GetValues<SpeciesFileFault>().Where(f => f != SpeciesFileFault.None))
        {
            string key = "SpeciesFile.Fault." + fault;
            Assert.NotEqual(key, texts.GetText(key));
        }
    }

    /// <summary>
    /// Applies one row of the Hostile table to a good document. The row is cut at its first colon
    /// only, so "replace:xsi:type=..." gives the action "replace" and keeps the colon inside
    /// xsi:type as part of the text.
    /// </summary>
    private static byte[] Spoil(string good, string spoil)
    {
        int colon = spoil.IndexOf(':', StringComparison.Ordinal);
        string how = spoil[..colon];
        string what = spoil[(colon + 1)..];
        switch (how)
        {
            case "cut":
                // Everything from the marker onwards is dropped, so cutting at the closing
                // skillList tag leaves both that element and the root open.
                return Encoding.UTF8.GetBytes(good[..good.IndexOf(what, StringComparison.Ordinal)]);
            case "bytes":
                // Each character becomes exactly one byte. UTF-8 would turn the leading U+0089
                // into two bytes and the PNG signature would be lost.
                return what.Select(c => (byte)c).ToArray();
            case "whole":
                return Encoding.UTF8.GetBytes(what);
            case "replace":
                // The text before the bar is replaced by the text after it. Nothing after the bar
                // removes the match, which is how the skill loses its type attribute.
                string[] pair = what.Split('|');
                // Guards the table itself: if the document's format changed and the text were no
                // longer found, the file would stay good and the test would fail for a misleading
                // reason.
                Assert.Contains(pair[0], good);
                return Encoding.UTF8.GetBytes(good.Replace(pair[0], pair[1], StringComparison.Ordinal));
            // The nested entities would grow to 1000 characters if expanded: ten letters in a, ten
            // of those in b, ten of those in c. Both rows must be refused for having a document
            // type at all, before any entity matters.
            case "dtd":
                // The entity is used where the name stands, as an attack would.
                string named = good.Replace("全能虫 &lt;&amp;&gt; \"测试\"", what.Contains("SYSTEM", StringComparison.Ordinal) ? "&x;" : "&c;", StringComparison.Ordinal);
                return Encoding.UTF8.GetBytes(what + "\n" + named);
            // Reached by the "huge:" row, which has no text of its own after the colon.
            default:
                // Well-formed, but padded far past any genome.
                string padding = "<!--" + new string('x', SpeciesFile.MaxBytes) + "-->";
                // The padding alone is longer than MaxBytes, as each x is one byte in UTF-8, so
                // the file is over the limit whatever the genome takes up.
                return Encoding.UTF8.GetBytes(good.Replace("<hpmax>", padding + "<hpmax>", StringComparison.Ordinal));
        }
    }

    /// <summary>
    /// Unlike the refusals above, a number that can be read but lies out of range is pulled to the
    /// nearest limit, and the file is still accepted. Clamped then tells the user which values were
    /// changed.
    /// </summary>
    [Fact]
    public void ValuesOutOfTheEditorsRangesAreClampedAndNamed()
    {
        string good = Encoding.UTF8.GetString(SpeciesFile.Document(Designed()));
        // A Replace that finds nothing changes nothing, but it would show: each altered value has
        // to appear in the Clamped list below.
        string spoiled = good
            .Replace("<hpmax>4</hpmax>", "<hpmax>2147483647</hpmax>", StringComparison.Ordinal)
            .Replace("<sizeMax>30</sizeMax>", "<sizeMax>-3</sizeMax>", StringComparison.Ordinal)
            .Replace("<childSize>2</childSize>", "<childSize>400</childSize>", StringComparison.Ordinal)
            .Replace("<b>0.75</b>", "<b>7.5</b>", StringComparison.Ordinal)
            .Replace("<pheromone>00C0DE</pheromone>", "<pheromone>7FFFFFFF</pheromone>", StringComparison.Ordinal)
            .Replace("全能虫", "全&#xFDD0;能虫", StringComparison.Ordinal);
        string path = Path.Combine(SpeciesFile.Folder, "clamped.xml");
        SpeciesFile.Write(path, Encoding.UTF8.GetBytes(spoiled));

        SpeciesFileReading reading = SpeciesFile.Import(Manager, path);

        Assert.True(reading.Accepted);
        // The names are in ordinal order, capitals before small letters. sizeAdult was not altered
        // in the file; it is listed because sizeMax fell to its minimum and the adult size of 12
        // had to follow it down.
        Assert.Equal(new[] { "Gemmation.ChildSize", "TextName", "color", "hpmax", "pheromone", "sizeAdult", "sizeMax" }, reading.Clamped);
        // U+FDD0 is a noncharacter that XML lets through, so the import swaps it for U+FFFD, and
        // that is why TextName is listed as well.
        Assert.StartsWith("全\uFFFD能虫", reading.Genome!.TextName);
        CellDNA dna = Manager.GetCellDNA(reading.Key!)!;
        // Values too high go to the upper limit and values too low to the lower one: hpmax takes
        // HpMax.y, sizeMax takes SizeMax.x, blue goes from 7.5 to 1 and the tag from 7FFFFFFF to
        // FFFFFF.
        Assert.Equal((CellDNA.Config.HpMax.y, CellDNA.Config.SizeMax.x, 1f, "FFFFFF"), (dna.hpmax, dna.sizeMax, dna.color.b, dna.pheromone));
        Assert.True(dna.sizeAdult <= dna.sizeMax);
        Assert.Equal(5, dna.skillList.OfType<Gemmation>().Single().childSize);
    }

    /// <summary>
    /// Each row pairs a species name with the file stem it must give. In the path row the slashes
    /// become underscores, a double dot shrinks to one and the leading dot goes. Windows device
    /// names get an underscore in front, whatever their case and even with an ending, while
    /// "Console" only starts like one and stays. The emoji in the last row is two UTF-16 units, and
    /// no half of it may be left at the end of a shortened stem.
    /// </summary>
    public static TheoryData<string?, string> Names => new()
    {
        { "绿藻-1A", "绿藻-1A" },
        { "a/b\\c:d*e?f\"g<h>i|j", "a_b_c_d_e_f_g_h_i_j" },
        { "../../etc/passwd", "_._etc_passwd" },
        { "..", "species" },
        { " .hidden. ", "hidden" },
        { "tab\there\nline", "tab_here_line" },
        { "CON", "_CON" },
        { "lpt1.backup", "_lpt1.backup" },
        { "Console", "Console" },
        { "", "species" },
        { null, "species" },
        { new string('长', 200), new string('长', SpeciesFile.MaxStemLength) },
        { new string('a', 59) + "😀", new string('a', 59) },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void FileNamesFromSpeciesNamesAreSafeAndStayInTheFolder(string? name, string stem)
    {
        Assert.Equal(stem, SpeciesFile.SafeStem(name));
        string path = SpeciesFile.PathOf(name);
        // Both sides are made into full paths first, so a stem that still climbed out of the
        // folder would show up as a different directory.
        Assert.Equal(Path.GetFullPath(SpeciesFile.Folder), Path.GetDirectoryName(Path.GetFullPath(path)));
    }

    /// <summary>
    /// Holds compares the content and FreePath looks for an unused name. Together they let an
    /// export recognise its own earlier file or take the next number without overwriting anything.
    /// </summary>
    [Fact]
    public void ASecondExportOfTheSameNameFindsItsOwnFileOrTheNextFreeOne()
    {
        CellDNA first = Designed();
        byte[] document = SpeciesFile.Document(first);
        string path = SpeciesFile.FreePath(first.TextName);
        SpeciesFile.Write(path, document);

        Assert.True(SpeciesFile.Holds(path, document), "the same species again is the file already there");
        CellDNA other = Designed();
        // Only hpmax differs while the name stays the same, so Holds must say no because of the
        // bytes and not because of the name.
        other.hpmax = 1;
        Assert.False(SpeciesFile.Holds(path, SpeciesFile.Document(other)));
        string next = SpeciesFile.FreePath(other.TextName);
        Assert.Equal(Path.GetFileNameWithoutExtension(path) + " (2).xml", Path.GetFileName(next));
        SpeciesFile.Write(next, SpeciesFile.Document(other));
        Assert.EndsWith(" (3).xml", SpeciesFile.FreePath(other.TextName));
        // The first file still has its first content, so the second export did not write over it.
        Assert.Equal(document, File.ReadAllBytes(path));
        // This needs a Species folder that held no other species files when the test began.
        Assert.Equal(new[] { path, next }, SpeciesFile.List());
    }
}
