using Engine;

namespace Cellarium.App;

/// <summary>Why a file could not be read, in the player's words: the refusals of <see cref="BoundedFile"/> by their kind,
/// a missing file as such, and any other error by its own message.</summary>
public static class FileFaultText
{
    public static string Of(Exception e) => e switch
    {
        FileRefusedException { Refusal: FileRefusal.TooLarge } refused => Luang.Format("FileFault.TooLarge", refused.Limit),
        FileRefusedException refused => Luang.Format("FileFault.NotRegular", Luang.Text("FileFault." + refused.Kind)),
        FileNotFoundException or DirectoryNotFoundException => Luang.Text("FileFault.Missing"),
        _ => e.Message,
    };
}
