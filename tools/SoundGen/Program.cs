using SoundGen;

// Writes the game's sound effects as 16-bit mono WAV files into the folder given (default: the game's sounds).
var dir = args.Length > 0 ? args[0] : Path.Combine("src", "Game", "Assets", "Sounds");
Directory.CreateDirectory(dir);
foreach (var (name, samples) in Effects.All())
{
    var path = Path.Combine(dir, name + ".wav");
    Wav.Write(path, samples, Synth.Rate);
    Console.WriteLine($"{path}: {samples.Length / (double)Synth.Rate:0.000} s, peak {Synth.Peak(samples):0.00}");
}
