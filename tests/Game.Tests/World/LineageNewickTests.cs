/*
 * Checks the export of a species history as Newick text, the bracketed tree form in which children
 * come before their parent. The main test fills a HistoryDNA, writes it with LineageNewick.Write,
 * reads it back with the small parser at the end of the class and compares the trees as strings.
 * Parse takes one tree after another and ParseNode reads a node with its children by recursion,
 * both moving one shared position through the text. Quoting and very deep lineages have tests of
 * their own.
 */
using System.Globalization;
using System.Text;
using Cellarium.Biology;
using Cellarium.World;

namespace Game.Tests.World;

public sealed class LineageNewickTests
{
    /// <summary>A tree read back from the file: label, branch length in minutes, children.</summary>
    private sealed record Node(string Label, double Length, List<Node> Children)
    {
        /// <summary>
        /// Trees are compared as text because a record's own equality would compare the Children
        /// lists by reference. The invariant culture keeps the decimal point the same on each
        /// machine.
        /// </summary>
        public string Shape() => "<" + Label + ">" + Length.ToString("0.###", CultureInfo.InvariantCulture)
            + (Children.Count == 0 ? string.Empty : "{" + string.Join(",", Children.Select(c => c.Shape())) + "}");
    }

    /// <summary>
    /// Time is in seconds, while branch lengths come out in minutes.
    /// </summary>
    private static WorldInfo At(int time) => new() { time = time };

    private static CellDNA Species(string parent, string name) => new() { parentKey = parent, TextName = name };

    [Fact]
    public void TheFileReadsBackAsTheSameForestWithExtinctBranchesAndQuotedNames()
    {
        var history = new HistoryDNA();
        history.AddDNAInfo("A", Species("System", "Alga"), At(0));
        history.AddDNAInfo("B", Species("A", "Alga-3C"), At(60));
        // This name holds the characters that have a meaning in the form: quote, brackets, comma,
        // colon and semicolon.
        history.AddDNAInfo("C", Species("A", "it's (odd), no:1;"), At(90));
        history.AddDNAInfo("D", Species("B", "绿藻_二"), At(150));
        history.AddDNAInfo("E", Species("System", "Hunter"), At(0));
        history.AddDNAInfo("F", Species("missing", "Stray"), At(200));
        // Removal marks the species as dead and keeps its entry, so B still stands between A and
        // the living D.
        history.RemoveDNAInfo("B", At(170));
        history.RemoveDNAInfo("F", At(230));

        var text = new StringWriter();
        LineageNewick.Write(text, history);
        // D is born at 150 and its parent B at 60, so its branch is 90 seconds or 1.5. F has no
        // parent entry and is measured from time 0: 200 / 60 = 3.333.
        List<Node> trees = Parse(text.ToString());

        // One tree per root (the stray whose parent never had an entry is a root of its own); branches are the
        // minutes from the parent's birth; extinct species carry the mark; every name comes back whole.
        Assert.Equal(new[]
        {
            "<Alga [A]>0{<Alga-3C [B] extinct>1{<绿藻_二 [D]>1.5},<it's (odd), no:1; [C]>1.5}",
            "<Hunter [E]>0",
            "<Stray [F] extinct>3.333",
        }, trees.Select(t => t.Shape()).ToArray());
    }

    /// <summary>
    /// An underscore needs quotes because a bare one reads as a space. A quote inside a label is
    /// doubled, and an empty label becomes a pair of quotes.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("two words", "'two words'")]
    [InlineData("under_score", "'under_score'")]
    [InlineData("o'clock", "'o''clock'")]
    [InlineData("", "''")]
    public void LabelsAreQuotedWhenTheFormWouldReadThemOtherwise(string label, string written)
        => Assert.Equal(written, LineageNewick.Quote(label));

    [Fact]
    public void ADeepLineageIsWrittenWithoutRunningOutOfStack()
    {
        var history = new HistoryDNA();
        history.AddDNAInfo("s0", Species("System", "s0"), At(0));
        // Each species is the child of the one before, a single chain 100,000 deep, which a writer
        // that recursed per generation could not be relied on to survive.
        for (int i = 1; i < 100_000; i++)
        {
            history.AddDNAInfo("s" + i, Species("s" + (i - 1), "s" + i), At(i));
        }
        var text = new StringWriter();
        LineageNewick.Write(text, history);
        string line = text.ToString();
        // The deepest species comes first, inside one bracket for each of its 99,999 ancestors,
        // with a branch of 1 / 60 = 0.017. Only the two ends are checked, as ParseNode is
        // recursive itself.
        Assert.StartsWith(new string('(', 99_999) + "'s99999 [s99999]':0.017)", line);
        Assert.EndsWith("'s0 [s0]':0;\n", line);
    }

    // A reader of the form as viewers take it: quoted or bare labels, lengths after a colon, one tree per ';'.
    private static List<Node> Parse(string text)
    {
        var trees = new List<Node>();
        int at = 0;
        while (true)
        {
            while (at < text.Length && char.IsWhiteSpace(text[at]))
            {
                at++;
            }
            if (at == text.Length)
            {
                return trees;
            }
            trees.Add(ParseNode(text, ref at));
            Assert.Equal(';', text[at++]);
        }
    }

    /// <summary>
    /// Enters with the position on a node's first character and leaves it on the character after
    /// the node, which the caller then checks as a comma, bracket or semicolon.
    /// </summary>
    private static Node ParseNode(string text, ref int at)
    {
        var children = new List<Node>();
        if (text[at] == '(')
        {
            do
            {
                // Steps over the opening bracket the first time and over a comma each time after.
                at++;
                children.Add(ParseNode(text, ref at));
            }
            while (text[at] == ',');
            Assert.Equal(')', text[at++]);
        }
        var label = new StringBuilder();
        if (text[at] == '\'')
        {
            at++;
            // Only a quote not followed by another one ends the label. A doubled quote adds one
            // character and moves on by two, so 'o''clock' reads as o'clock.
            while (!(text[at] == '\'' && (at + 1 >= text.Length || text[at + 1] != '\'')))
            {
                label.Append(text[at]);
                at += text[at] == '\'' ? 2 : 1;
            }
            at++;
        }
        else
        {
            while ("():;,".IndexOf(text[at]) < 0)
            {
                label.Append(text[at] == '_' ? ' ' : text[at]);
                at++;
            }
        }
        // A node without a colon keeps length 0.
        double length = 0;
        if (text[at] == ':')
        {
            int start = ++at;
            while ("(),;".IndexOf(text[at]) < 0)
            {
                at++;
            }
            length = double.Parse(text.AsSpan(start, at - start), CultureInfo.InvariantCulture);
        }
        return new Node(label.ToString(), length, children);
    }
}
