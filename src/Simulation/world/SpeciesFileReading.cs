using Cellarium.Biology;

namespace Cellarium.World;

/// <summary>
/// What reading (or importing) a species file came to: a refusal with its reason, or the genome with the names of
/// the values that were brought back into the editor's ranges.
/// </summary>
public sealed class SpeciesFileReading
{
    private SpeciesFileReading(SpeciesFileFault fault, string detail, CellDNA? genome, IReadOnlyList<string> clamped)
    {
        Fault = fault;
        Detail = detail;
        Genome = genome;
        Clamped = clamped;
    }

    public SpeciesFileFault Fault { get; }

    /// <summary>What the reason names: a field, a type, a key, the parser's own words; empty when there is nothing to add.</summary>
    public string Detail { get; }

    /// <summary>The genome read, set up; null when refused.</summary>
    public CellDNA? Genome { get; }

    /// <summary>Fields whose values were out of range and were clamped, in name order.</summary>
    public IReadOnlyList<string> Clamped { get; }

    /// <summary>The key the species was registered under, once imported.</summary>
    public string? Key { get; internal set; }

    public bool Accepted => Fault == SpeciesFileFault.None;

    internal static SpeciesFileReading Refused(SpeciesFileFault fault, string detail = "") => new(fault, detail, null, Array.Empty<string>());

    internal static SpeciesFileReading Read(CellDNA genome, IReadOnlyList<string> clamped) => new(SpeciesFileFault.None, string.Empty, genome, clamped);
}
