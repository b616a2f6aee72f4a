using Wrenmark.Engine;
using Wrenmark.Engine.Tweening;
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
        // Every refresh repeats the counts: the text is made again only when its number changes.
        if (EggsCounter is not null && (count != EggsCount || string.IsNullOrEmpty(EggsCounter.Text)))
            EggsCounter.Text = Formats.Gain(count);
        EggsCount = count;
        var appears = count > 0 && !GameObject.ActiveSelf;
        GameObject.SetActive(count > 0);
        // New eggs: the bubble pops in with a little overshoot.
        if (appears)
        {
            Transform.LocalScale = new System.Numerics.Vector3(0.3f, 0.3f, 1);
            Transform.TweenScale(System.Numerics.Vector3.One, 0.35f).Ease = Engine.Tweening.Ease.OutBack;
        }
    }

    protected override void OnMouseDown()
    {
        if (EventSystem.Current.IsPointerOverGameObject()) return;
        OnCollectableClick?.Invoke(this);
    }
}
