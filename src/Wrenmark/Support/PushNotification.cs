namespace Wrenmark.Support;

/// <summary>One push: what the player reads. The id is the platform's, once shown.</summary>
public sealed record PushNotification(string Title, string Body, uint Id = 0);
