using System.Globalization;
using System.Numerics;
using Wrenchwell.Engine;

namespace Wrenchwell.Workshop;

/// <summary>
/// The floating number that rises over a placed part or a sold car. The caller picks the label, sets its number
/// and starts its rise; at the end the label goes back to its pool, or removes itself when it has none.
/// </summary>
public sealed class CoinReward : Component
{
    /// <summary>The label text in the world.</summary>
    public TextMesh? cointTxt;

    /// <summary>Part of the rise over which the label fades out at the end.</summary>
    public float fadeFraction = 0.35f;

    private int _shownNumber;
    private bool _hasNumber;
    private Vector3 _from;
    private float _rise;
    private float _seconds;
    private float _elapsed;
    private bool _rising;
    private Pool<CoinReward>? _pool;
    private Color _baseColor;
    private bool _baseColorKnown;

    // Where nothing draws the floor the label only keeps its time: its place and colour are seen, never read.
    private bool _drawn = true;

    protected override void Awake() => _drawn = Runtime.Current.Options.Drawn;

    public bool isRising => _rising;

    /// <summary>Shows <paramref name="amount"/> as a plain decimal integer (no separators, minus sign kept).</summary>
    public void SetNumber(int amount)
    {
        cointTxt ??= GetComponentInChildren<TextMesh>(includeInactive: true);
        if (cointTxt is null)
        {
            return;
        }

        // Labels are reused for the same pay over and over; the text is only rebuilt when the number changes.
        if (!_hasNumber || _shownNumber != amount)
        {
            cointTxt.text = amount.ToString(CultureInfo.InvariantCulture);
            _shownNumber = amount;
            _hasNumber = true;
        }
    }

    /// <summary>
    /// Rises from <paramref name="from"/> by <paramref name="rise"/> in <paramref name="seconds"/> of game time
    /// (default easing). Then the label is hidden and given back to <paramref name="pool"/>, or destroyed without one.
    /// </summary>
    public void Rise(Vector3 from, float rise, float seconds, Pool<CoinReward>? pool)
    {
        cointTxt ??= GetComponentInChildren<TextMesh>(includeInactive: true);
        if (cointTxt is not null)
        {
            if (!_baseColorKnown)
            {
                _baseColor = cointTxt.color;
                _baseColorKnown = true;
            }

            cointTxt.color = _baseColor;
        }

        _from = from;
        _rise = rise;
        _seconds = Math.Max(1e-4f, seconds);
        _elapsed = 0f;
        _pool = pool;
        _rising = true;
        transform.position = from;
    }

    protected override void Update()
    {
        if (!_rising)
        {
            return;
        }

        _elapsed += Time.deltaTime;
        if (!_drawn)
        {
            if (_elapsed / _seconds >= 1f)
            {
                Finish();
            }

            return;
        }

        float t = Math.Min(1f, _elapsed / _seconds);
        transform.position = _from + new Vector3(0f, _rise * Easing.Evaluate(Tweens.defaultEase, t), 0f);
        if (cointTxt is not null && t > 1f - fadeFraction)
        {
            float alpha = (1f - t) / fadeFraction;
            cointTxt.color = _baseColor.WithAlpha(_baseColor.a * alpha);
        }

        if (t >= 1f)
        {
            Finish();
        }
    }

    private void Finish()
    {
        _rising = false;
        if (_pool is not null)
        {
            gameObject.SetActive(false);
            Pool<CoinReward> pool = _pool;
            _pool = null;
            pool.GiveBack(this);
        }
        else
        {
            Destroy(gameObject);
        }
    }
}
