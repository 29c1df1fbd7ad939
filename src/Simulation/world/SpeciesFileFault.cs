namespace Cellarium.World;

/// <summary>Why a species file was refused; the view turns each into the player's words ("SpeciesFile.Fault." + name).</summary>
public enum SpeciesFileFault
{
    None = 0,
    TooLarge,
    Unreadable,
    NotXml,
    Dtd,
    Foreign,
    UnknownSkill,
    UntypedSkill,
    RepeatedSkill,
    UnknownRule,
    BadNumber,
    NotFinite,
    NoName,
    BadGenome,
    NoKey,
}
