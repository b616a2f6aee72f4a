using Wrenmark.ArtPreview;

// Writes every picture of the game's art, a contact sheet and sample cells into one folder, for looking at by eye.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: dotnet run --project tools/Wrenmark.ArtPreview -- DIR");
    return 2;
}
ArtPreview.WriteAll(args[0]);
Console.WriteLine($"Pictures written to {Path.GetFullPath(args[0])} (_sheet.png shows them all).");
return 0;
