using Engine;

namespace OrvikMethod;

/// <summary>Extends the engine log with one entry of several objects, one per line.</summary>
public static class DebugTransform
{
    extension(Log)
    {
        /// <summary>Writes the objects' texts joined with "\n" as one information entry (null as an empty line).</summary>
        public static void Logs(params object?[] objects) => Log.Info(string.Join("\n", objects));
    }
}
