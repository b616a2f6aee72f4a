namespace Wrenmark.Profile;

/// <summary>What the picture browser is opened with: who gets the chosen path, and where to start.</summary>
public sealed record PictureRequest(Action<string?> OnPicked, string? Folder = null);
