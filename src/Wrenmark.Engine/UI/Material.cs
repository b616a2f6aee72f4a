using Wrenmark.Engine.Media;

namespace Wrenmark.Engine.UI;

/// <summary>Shared drawing settings of images; a main texture, when set, is drawn instead of the image's sprite.</summary>
public sealed class Material
{
    public Texture2D? MainTexture { get; set; }
}
