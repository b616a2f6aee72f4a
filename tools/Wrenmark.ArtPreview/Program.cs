using Wrenmark.ArtPreview;

// Writes every picture of the game's art, a contact sheet and sample cells into one folder, for looking at by eye;
// or the Windows program's icon file, after the icon's art has changed.
if (args is ["--windows-icon", var iconFile])
{
    File.WriteAllBytes(iconFile, Wrenmark.Art.AppIconArt.WindowsIconFile());
    Console.WriteLine($"Icon written to {Path.GetFullPath(iconFile)}.");
    return 0;
}
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: dotnet run --project tools/Wrenmark.ArtPreview -- DIR");
    Console.Error.WriteLine("       dotnet run --project tools/Wrenmark.ArtPreview -- --windows-icon src/Wrenmark.Desktop/Wrenmark.ico");
    return 2;
}
ArtPreview.WriteAll(args[0]);
Console.WriteLine($"Pictures written to {Path.GetFullPath(args[0])} (_sheet.png shows them all).");
return 0;
