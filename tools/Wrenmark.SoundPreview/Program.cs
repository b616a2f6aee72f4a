using Wrenmark.SoundPreview;

// Writes every sound of the game and two laps of its music as WAV files into one folder, for listening to.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: dotnet run --project tools/Wrenmark.SoundPreview -- DIR");
    return 2;
}
SoundPreview.WriteAll(args[0]);
Console.WriteLine($"Sounds written to {Path.GetFullPath(args[0])}.");
return 0;
