using System.Collections;
using System.Numerics;
using Glimmerpop.Platform;

namespace Glimmerpop.Challenge;

/// <summary>The prize tiers of the season, one <see cref="ItemPrize"/> a row, top down; the player's tier glows.</summary>
public sealed class ChallengePrizeUI : Behaviour
{
    public const float GLOW_DELAY = 0.1f;
    public const float RowSpacing = 136f;

    public GameObject itemTemplate = null!;
    public readonly List<ItemPrize> items = new();
    Routine? _glowing;

    public void setPrizeData(IReadOnlyList<ChallengeReward>? prizes)
    {
        foreach (var item in items) GameObject.Destroy(item.gameObject);
        items.Clear();
        if (prizes is null) return;
        float top = (prizes.Count - 1) * RowSpacing / 2;
        for (int i = 0; i < prizes.Count; i++)
        {
            var row = GameObject.Instantiate(itemTemplate, transform);
            row.name = $"ItemPrize {i}";
            row.transform.localPosition = new Vector2(0, top - i * RowSpacing);
            row.SetActive(true);
            var item = row.GetComponent<ItemPrize>()!;
            item.setData(prizes, i);
            items.Add(item);
        }
    }

    /// <summary>After a moment, the row at <paramref name="index"/> glows and the others are plain; −1 lights none.</summary>
    public void glowItemPrize(int index)
    {
        StopCoroutine(_glowing);
        if (!isActiveAndEnabled)
        {
            apply(index);
            return;
        }
        _glowing = StartCoroutine(GlowLater(index));
    }

    IEnumerator GlowLater(int index)
    {
        yield return new WaitForSecondsRealtime(GLOW_DELAY);
        apply(index);
    }

    void apply(int index)
    {
        for (int i = 0; i < items.Count; i++) items[i].glow(i == index);
    }
}
