using System.Collections;
using System.Numerics;
using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>
/// Keeps a name readable in a box too small for it: a text that fits stays where its alignment
/// puts it (centred, or at the box's left edge beside a left-aligned line under it); one that is
/// wider is set at its smallest size on one line inside a clipping "TextMask" and glides from
/// one end to the other and back, pausing a second at each end.
/// </summary>
public sealed class MagicAlign : Behaviour
{
    public const string MaskName = "TextMask";
    public const float PAUSE_SECONDS = 1f;

    public TextRenderer? textRef;
    /// <summary>Canvas units per second.</summary>
    public int speed = 20;
    public string? lastString;
    /// <summary>The box the text must fit in; 0 takes the text's wrapping width.</summary>
    public float boxWidth;
    public float boxHeight = 80;
    /// <summary>The size a long text is set in before it scrolls (the smallest a best fit would use).</summary>
    public float minFontSize = 28;

    Routine? _pending;
    Routine? _scroll;
    float _fontSize;
    TextAlign _alignment;

    /// <summary>Whether the text is gliding to and fro.</summary>
    public bool isScrolling => _scroll is { IsRunning: true };

    protected override void Awake()
    {
        textRef ??= GetComponent<TextRenderer>();
        if (textRef is not null)
        {
            _fontSize = textRef.fontSize;
            _alignment = textRef.alignment;
            if (boxWidth <= 0) boxWidth = textRef.maxWidth;
        }
    }

    /// <summary>Checks the text again after it changed (at the end of the frame, once the frame's changes are in).</summary>
    public void applyAlignment()
    {
        if (_pending is { IsRunning: true } || textRef is null || !textRef.isActiveAndEnabled) return;
        _pending = StartCoroutine(Align());
    }

    IEnumerator Align()
    {
        yield return WaitForEndOfFrame.Instance;
        var text = textRef!;
        if (text.text == lastString) yield break;
        lastString = text.text;
        StopScroll();
        text.fontSize = _fontSize;
        text.maxWidth = boxWidth;
        text.alignment = _alignment;
        yield return WaitForEndOfFrame.Instance;

        bool inMask = text.transform.parent?.gameObject.name == MaskName;
        if (TextMetrics.LineWidth(text) > boxWidth)
        {
            text.fontSize = minFontSize;
            text.maxWidth = 0; // one line, running past the box
            text.alignment = TextAlign.Center; // glides about the box's middle
            if (!inMask) PutInMask(text);
            text.transform.localPosition = Vector2.Zero;
            float overflow = TextMetrics.LineWidth(text) - boxWidth;
            if (overflow > 0) _scroll = StartCoroutine(Scroll(text.transform, overflow / 2));
        }
        else if (inMask) text.transform.localPosition = new Vector2(Anchor, 0);
    }

    /// <summary>Where the text's own alignment puts it from the box's middle: a left-aligned text starts at the box's left edge.</summary>
    float Anchor => _alignment switch
    {
        TextAlign.Left => -boxWidth / 2,
        TextAlign.Right => boxWidth / 2,
        _ => 0,
    };

    /// <summary>A clipping rectangle the size of the box, over the box, holding the text.</summary>
    void PutInMask(TextRenderer text)
    {
        var t = text.transform;
        var mask = new GameObject(MaskName, t.parent);
        mask.transform.localPosition = t.localPosition - new Vector2(Anchor, 0);
        mask.transform.SetSiblingIndex(t.GetSiblingIndex());
        mask.AddComponent<RectMask>().size = new Vector2(boxWidth, boxHeight);
        t.SetParent(mask.transform);
    }

    IEnumerator Scroll(Transform text, float m)
    {
        float target = -m;
        while (true)
        {
            yield return new WaitForSeconds(PAUSE_SECONDS);
            while (text.localPosition.X != target)
            {
                float step = MathF.Max(1, speed) * Time.deltaTime;
                float x = text.localPosition.X;
                text.localPosition = text.localPosition with { X = MathF.Abs(target - x) <= step ? target : x + MathF.Sign(target - x) * step };
                yield return null;
            }
            target = -target;
        }
    }

    void StopScroll()
    {
        if (_scroll is not null) StopCoroutine(_scroll);
        _scroll = null;
    }
}
