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

    // A star lives half a second; the few copies are kept and shown again rather than made anew every spawn.
    private Pool<StarPulse>? _stars;

    public const float FirstSpawnSeconds = 1f;
    public const float SpawnSeconds = 0.5f;

    // The next spawn in game time (NaN: not shining), kept here rather than a repeating delayed call per offer. It is
    // checked in late update, after the frame's routines, where the delayed call ran: the stars draw their random
    // places after the customers' draws of the same frame, as before.
    private double _spawnAt = double.NaN;

    public void StartShining() => _spawnAt = Time.timeAsDouble + FirstSpawnSeconds;

    public void StopShining() => _spawnAt = double.NaN;

    protected override void LateUpdate()
    {
        if (_spawnAt <= Time.timeAsDouble + 1e-9)
        {
            _spawnAt += SpawnSeconds;
            Spawn();
        }
    }

    private void Spawn()
    {
        if (starTemplate is null || parent is null)
        {
            return;
        }

        _stars ??= new Pool<StarPulse>(MakeStar);
        StarPulse star = _stars.Take();
        RectTransform rt = star.gameObject.rectTransform!;
        rt.anchoredPosition = new Vector2(Random.Range(-rangeX, rangeX), Random.Range(-rangeY, rangeY));
        rt.localScale = new Vector3(StarPulse.SmallScale, StarPulse.SmallScale, 1f);
        star.Begin(_stars);
        star.gameObject.SetActive(true);
    }

    private StarPulse MakeStar()
    {
        GameObject copy = EngineObject.Instantiate(starTemplate!, parent!);
        copy.SetActive(false);
        return copy.AddComponent<StarPulse>();
    }
}

/// <summary>One star's pop: it grows to full size in a quarter second, shrinks back in another and goes back to its pool.</summary>
public sealed class StarPulse : Component
{
    internal const float SmallScale = 0.25f;
    private const float HalfSeconds = 0.25f;

    private Pool<StarPulse>? _home;
    private float _elapsed;

    internal void Begin(Pool<StarPulse> home)
    {
        _home = home;
        _elapsed = 0f;
    }

    protected override void Update()
    {
        _elapsed += Time.deltaTime;
        if (_elapsed >= 2f * HalfSeconds)
        {
            Finish();
            return;
        }

        float scale = _elapsed < HalfSeconds
            ? Mathf.LerpUnclamped(SmallScale, 1f, Easing.Evaluate(Tweens.defaultEase, _elapsed / HalfSeconds))
            : Mathf.LerpUnclamped(1f, SmallScale, Easing.Evaluate(Tweens.defaultEase, (_elapsed - HalfSeconds) / HalfSeconds));
        transform.localScale = new Vector3(scale, scale, 1f);
    }

    // Hidden with the offer, a star is done: it comes back from the start at the next spawn.
    protected override void OnDisable() => Finish();

    private void Finish()
    {
        if (_home is null)
        {
            return;
        }

        Pool<StarPulse> home = _home;
        _home = null;
        gameObject.SetActive(false);
        home.GiveBack(this);
    }
}
