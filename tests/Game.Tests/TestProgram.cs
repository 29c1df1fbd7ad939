using Game.Tests.Save;

namespace Game.Tests;

/// <summary>
/// The test assembly is also a program, so that a test can run part of the game in a process of its own (and kill
/// it). The test runner loads the assembly as a library and never calls this.
/// </summary>
internal static class TestProgram
{
    private static int Main(string[] args)
    {
        if (args.Length == 2 && args[0] == SaveLoop.Verb)
        {
            return SaveLoop.Run(args[1]);
        }
        if (args.Length is 5 or 6 && args[0] == LivingWorld.SeededRun.Verb)
        {
            return LivingWorld.SeededRun.RunChild(args[1..]);
        }
        Console.Error.WriteLine("usage: Game.Tests " + SaveLoop.Verb + " <folder>");
        return 2;
    }
}
