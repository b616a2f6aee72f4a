using Wrenmark.Engine;

namespace Wrenmark.Farm;

/// <summary>The build-menu entry that starts and stops removing chickens.</summary>
public sealed class RemoveChickenButton : Component
{
    public Builder? Builder;

    protected override void Awake() => Builder = Builder.Instance;

    public void StartRemoving()
    {
        if (Builder is not null) Builder.IsRemoving = true;
    }

    public void StopRemoving()
    {
        if (Builder is not null) Builder.IsRemoving = false;
    }
}
