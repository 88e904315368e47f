using System.Numerics;
using Wrenchwell.Engine;

using Random = Wrenchwell.Engine.Random;

namespace Wrenchwell.Rewards;

/// <summary>Little stars that pop up around the round booster offer while it waits for a press.</summary>
public sealed class ShiningStars : Component
{
    public GameObject? starTemplate;
    public RectTransform? parent;
    public float rangeX = 110f;
    public float rangeY = 110f;

    public void StartShining()
    {
        CancelInvoke(nameof(Spawn));
        InvokeRepeating(nameof(Spawn), 1f, 0.5f);
    }

    public void StopShining() => CancelInvoke(nameof(Spawn));

    private void Spawn()
    {
        if (starTemplate is null || parent is null)
        {
            return;
        }

        GameObject star = EngineObject.Instantiate(starTemplate, parent);
        RectTransform rt = star.rectTransform!;
        rt.anchoredPosition = new Vector2(Random.Range(-rangeX, rangeX), Random.Range(-rangeY, rangeY));
        rt.localScale = new Vector3(0.25f, 0.25f, 1f);
        star.SetActive(true);
        Sequence s = Tweens.Sequence();
        s.Append(rt.DOScale(1f, 0.25f));
        s.Append(rt.DOScale(0.25f, 0.25f));
        EngineObject.Destroy(star, 0.5f);
    }
}
