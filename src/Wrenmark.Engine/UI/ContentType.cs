namespace Wrenmark.Engine.UI;

/// <summary>What an input field accepts and how it shows it.</summary>
public enum ContentType
{
    Standard,
    /// <summary>Shown as dots; copy and cut are refused.</summary>
    Password,
    /// <summary>Letters, digits, the address specials and one '@'.</summary>
    Email,
}
