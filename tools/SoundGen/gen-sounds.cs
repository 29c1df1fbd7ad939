#:project ../../src/Engine/Engine.csproj
// Synthesises the game's four sound effects and writes them as 16-bit mono WAV files into the game's
// Resources/Music folder. Run from the repository root:  dotnet run tools/SoundGen/gen-sounds.cs
// (an optional argument names another output folder). The output is deterministic; commit the WAV files.
using Engine;

const int Rate = 22050;
string folder = args.Length > 0 ? args[0] : Path.Combine("src", "Game", "Resources", "Music");
Directory.CreateDirectory(folder);

Write("cellCreate", CellCreate());
Write("cellDeath", CellDeath());
Write("cellShoot", CellShoot());
Write("cellDamaged", CellDamaged());

void Write(string name, float[] samples)
{
    Normalise(samples, 0.8f);
    var clip = AudioClip.Create(name, samples, 1, Rate);
    string file = Path.Combine(folder, name + ".wav");
    File.WriteAllBytes(file, clip.EncodeToWav());
    Console.WriteLine($"{file}: {clip.length:0.000} s");
}

// A soft rising bubble: a sine gliding up an octave, quick to start, fading out.
static float[] CellCreate()
{
    var s = new float[(int)(Rate * 0.24f)];
    double phase = 0;
    for (int i = 0; i < s.Length; i++)
    {
        float t = (float)i / Rate;
        float k = t / 0.24f;
        double f = 420 + 460 * Math.Pow(k, 0.6);
        phase += 2 * Math.PI * f / Rate;
        float env = Attack(t, 0.012f) * MathF.Pow(1 - k, 1.6f);
        s[i] = env * (float)(Math.Sin(phase) + 0.25 * Math.Sin(2 * phase));
    }
    return s;
}

// A membrane giving way: a falling tone with a fizz of filtered noise that dies away.
static float[] CellDeath()
{
    var s = new float[(int)(Rate * 0.42f)];
    var noise = new Noise(7);
    double phase = 0;
    float low = 0;
    for (int i = 0; i < s.Length; i++)
    {
        float t = (float)i / Rate;
        float k = t / 0.42f;
        double f = 520 * Math.Pow(140.0 / 520.0, k);
        phase += 2 * Math.PI * f / Rate;
        low += 0.18f * (noise.Next() - low);
        float tone = (float)Math.Sin(phase) * MathF.Exp(-5f * k);
        float fizz = low * 1.6f * MathF.Exp(-9f * k);
        s[i] = Attack(t, 0.004f) * (tone + fizz) * (1 - k);
    }
    return s;
}

// A short "pew": a bright triangle wave sweeping down fast.
static float[] CellShoot()
{
    var s = new float[(int)(Rate * 0.11f)];
    double phase = 0;
    for (int i = 0; i < s.Length; i++)
    {
        float t = (float)i / Rate;
        float k = t / 0.11f;
        double f = 1500 * Math.Pow(480.0 / 1500.0, k);
        phase += f / Rate;
        float tri = (float)(4 * Math.Abs(phase - Math.Floor(phase + 0.5)) - 1);
        s[i] = Attack(t, 0.003f) * tri * MathF.Pow(1 - k, 2f);
    }
    return s;
}

// A dull hit: a low falling thump with a click of noise at the start.
static float[] CellDamaged()
{
    var s = new float[(int)(Rate * 0.16f)];
    var noise = new Noise(11);
    double phase = 0;
    for (int i = 0; i < s.Length; i++)
    {
        float t = (float)i / Rate;
        float k = t / 0.16f;
        double f = 190 * Math.Pow(85.0 / 190.0, k);
        phase += 2 * Math.PI * f / Rate;
        float thump = (float)Math.Sin(phase) * MathF.Exp(-4f * k);
        float click = noise.Next() * MathF.Exp(-t / 0.008f);
        s[i] = Attack(t, 0.002f) * (thump + 0.7f * click) * (1 - k);
    }
    return s;
}

static float Attack(float t, float seconds) => t >= seconds ? 1f : t / seconds;

static void Normalise(float[] s, float peak)
{
    float max = 0;
    foreach (float v in s)
    {
        max = MathF.Max(max, MathF.Abs(v));
    }
    if (max > 0)
    {
        for (int i = 0; i < s.Length; i++)
        {
            s[i] *= peak / max;
        }
    }
}

// A fixed-seed noise source, so the files come out the same on every run.
sealed class Noise(uint seed)
{
    private uint state = seed;

    public float Next()
    {
        state = state * 1664525u + 1013904223u;
        return (state >> 8) / 8388608f - 1f;
    }
}
