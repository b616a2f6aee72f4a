using System.Globalization;
using Wrenmark.Engine;
using Wrenmark.Engine.UI;
using Wrenmark.Engine.World;

namespace Wrenmark.Farm;

/// <summary>The egg counter above a cell's chicken; pressing it harvests.</summary>
public sealed class Collectable : Component
{
    public TextMesh? EggsCounter;
    public int EggsCount;

    public event Action<Collectable>? OnCollectableClick;

    public void SetEggsCount(int count)
    {
        EggsCount = count;
        if (EggsCounter is not null) EggsCounter.Text = "+" + count.ToString(CultureInfo.InvariantCulture);
        GameObject.SetActive(count > 0);
    }

    protected override void OnMouseDown()
    {
        if (EventSystem.Current.IsPointerOverGameObject()) return;
        OnCollectableClick?.Invoke(this);
    }
}
