namespace Cellarium; internal static class Program { private static void Main() { } }
