/*
 * Checks IniReader against real files: Read writes the given text to test.ini in a temporary
 * folder that the test instance owns, and opens it. Most tests share Sample, whose odd lines each
 * stand for a parsing rule, so editing it shifts the expectations of several tests at once. The
 * checks cover typed values, listing order, error messages and the non-throwing lookup.
 */
using OrvikMethod;

namespace Game.Tests.Kit;

public class IniReaderTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("kit-ini-").FullName;

    /// <summary>
    /// The recursive flag is needed because the folder still holds test.ini after a test that
    /// called Read.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, true);

    private IniReader Read(string text)
    {
        string path = Path.Combine(folder, "test.ini");
        File.WriteAllText(path, text);
        return new IniReader(path);
    }

    /// <summary>
    /// Keys above the first header belong to the section named "". [MAIN] reopens [Main], so its
    /// Count = 0 replaces the earlier Count=1, and that 0 is what the tests see.
    /// </summary>
    private const string Sample = """
        top = 3
        ; comment
        # also a comment
        [Main]
          Enabled = Yes
        Count=1
        Ratio=2.5
        Comma=2,5
        Big=1e3
        Neg = -42
        Nan = NaN
        =orphan
        no equals here
        a=b=c
        [ Other ]
        x = off
        [MAIN]
        Late = hello world
        Count = 0
        """;

    [Theory]
    [InlineData("main", "ENABLED", typeof(bool), true)]
    [InlineData("Main", "Count", typeof(bool), false)]
    [InlineData("Main", "Ratio", typeof(double), 2.5)]
    [InlineData("Main", "Comma", typeof(string), "2,5")]
    [InlineData("Main", "Big", typeof(double), 1000.0)]
    [InlineData("Main", "Neg", typeof(int), -42)]
    [InlineData("Main", "Nan", typeof(string), "NaN")]
    [InlineData("Main", "a", typeof(string), "b=c")]
    [InlineData("main", "late", typeof(string), "hello world")]
    [InlineData("other", "X", typeof(bool), false)]
    [InlineData("", "top", typeof(int), 3)]
    public void ValuesAreTypedAndFoundWithoutRegardToCase(string section, string key, Type type, object expected)
    {
        var ini = Read(Sample);
        // GetValue is generic and the type is known only at run time, so the call is built by
        // reflection; an exception from the reader would arrive wrapped in
        // TargetInvocationException.
        var method = typeof(IniReader).GetMethod(nameof(IniReader.GetValue))!.MakeGenericMethod(type);
        Assert.Equal(expected, method.Invoke(ini, new object[] { section, key }));
    }

    [Fact]
    public void SectionsAndKeysListInOrderOfFirstAppearance()
    {
        var ini = Read(Sample);
        Assert.Equal(new[] { "", "Main", "Other" }, ini.GetSections());
        // Count keeps its second place although it is set again later, Late joins at the end, and
        // the lines with no key or no equals sign add nothing.
        Assert.Equal(new[] { "Enabled", "Count", "Ratio", "Comma", "Big", "Neg", "Nan", "a", "Late" }, ini.GetKeys("main"));
        Assert.Empty(ini.GetKeys("missing"));
    }

    [Fact]
    public void MissingNamesAndWrongTypesGiveTheirErrors()
    {
        var ini = Read(Sample);
        Assert.Equal("Section 'nope' not found", Assert.Throws<KeyNotFoundException>(() => ini.GetValue<int>("nope", "x")).Message);
        Assert.Equal("Key 'nope' not found in section 'Main'", Assert.Throws<KeyNotFoundException>(() => ini.GetValue<int>("Main", "nope")).Message);
        // The text 0 is stored as a Boolean when the file is read, and a request for an int does
        // not convert it.
        Assert.Equal("Value type mismatch. Requested Int32, actual Boolean",
            Assert.Throws<InvalidCastException>(() => ini.GetValue<int>("Main", "Count")).Message);
    }

    [Fact]
    public void TryGetValueAnswersFalseWithTheDefaultInsteadOfRaising()
    {
        var ini = Read(Sample);
        Assert.True(ini.TryGetValue("MAIN", "ratio", out double ratio));
        Assert.Equal(2.5, ratio);
        // Neg holds an int, and even the widening to double is refused.
        Assert.False(ini.TryGetValue("Main", "Neg", out double asDouble));
        Assert.Equal(0, asDouble);
        Assert.False(ini.TryGetValue("Main", "missing", out string? text));
        Assert.Null(text);
        Assert.False(ini.TryGetValue("missing", "a", out int _));
    }

    [Fact]
    public void AMissingFileRaisesToTheCaller()
    {
        Assert.Throws<FileNotFoundException>(() => new IniReader(Path.Combine(folder, "absent.ini")));
    }
}
