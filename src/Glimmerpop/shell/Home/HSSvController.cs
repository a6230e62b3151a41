using System.Collections;
using System.Numerics;
using Glimmerpop.Challenge;
using Glimmerpop.Economy;
using Glimmerpop.Platform;
using Glimmerpop.Platform.Motion;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Shell;

/// <summary>
/// The home screen's mode carousel: an endless, snapping row of big cards (challenge, campaign,
/// challenge, campaign). The centred card is whole and bright; the others fade and shrink with
/// their distance. It starts on the first campaign card, or on the card pressed last time.
/// Pressing a card brings it to the centre; a campaign card also fades into its scene.
/// </summary>
public sealed class HSSvController : Behaviour
{
    public enum HSButton { Match3Single = 0, Competition = 1 }

    public const float SCROLL_SECONDS = 0.5f;

    public List<HSButton> listButton = new();
    public ScrollList scroller = null!;
    public GameObject templateMatch3Single = null!;
    public GameObject templateCompetition = null!;
    public SceneTransition? sceneTransition;
    public int centerDataIndex = 1;
    public float cellSize = 450;
    // In the list's own units: the canvas is the carousel's world.
    public float dimmingMinX, dimmingMaxX, dimmingRange;

    /// <summary>The mode of the centred card (the campaign before the carousel has started).</summary>
    public HSButton centeredMode =>
        centerDataIndex >= 0 && centerDataIndex < listButton.Count ? listButton[centerDataIndex] : HSButton.Match3Single;

    protected override void Start()
    {
        listButton = new List<HSButton> { HSButton.Competition, HSButton.Match3Single, HSButton.Competition, HSButton.Match3Single };
        scroller.cellSize = cellSize;
        scroller.templateFor = i => listButton[i] == HSButton.Competition ? templateCompetition : templateMatch3Single;
        scroller.bindCell = BindCell;
        scroller.onSnapped.Add(i => centerDataIndex = i);
        scroller.SetItemCount(listButton.Count);
        dimmingMinX = 0.3f * cellSize;
        dimmingMaxX = 1.2f * cellSize;
        dimmingRange = dimmingMaxX - dimmingMinX;
        scroller.ScrollToIndex(centerDataIndex, animated: false);
        UpdateDimming();
        StartCoroutine(JumpToLastPressed());
    }

    IEnumerator JumpToLastPressed()
    {
        yield return null;
        int last = Settings.GetInt(StoreKeys.HomeLastDataIndex, -1);
        if (last == -1) yield break;
        if (last < 0 || last >= listButton.Count)
        {
            Log.Warning($"home carousel: stored index {last} is not a card; staying on {centerDataIndex}");
            yield break;
        }
        scroller.ScrollToIndex(last, animated: false);
    }

    void BindCell(GameObject cell, int dataIndex)
    {
        if (cell.GetComponent<HSSvCellView>() is not { } view) return;
        view.dataIndex = dataIndex;
        view.onClick = onClickButton;
    }

    protected override void Update() => UpdateDimming();

    void UpdateDimming()
    {
        foreach (var (_, cell) in scroller.VisibleCells)
        {
            if (cell.GetComponent<HSSvCellView>() is not { } view) continue;
            float x = cell.transform.localPosition.X + (scroller.content?.localPosition.X ?? 0);
            view.setDimming((MathF.Abs(x) - dimmingMinX) / dimmingRange);
        }
    }

    /// <summary>
    /// A card was pressed: centre it and lead on to its mode (the challenge first chooses its
    /// season). The card is remembered either way.
    /// </summary>
    public void onClickButton(HSSvCellView cellView, string scene)
    {
        int index = cellView.dataIndex;
        if (index != scroller.CenterIndex) scroller.ScrollToIndex(index, animated: true, SCROLL_SECONDS, Ease.OutQuad);
        if (index >= 0 && index < listButton.Count)
        {
            if (listButton[index] == HSButton.Competition) ChallengeEntry.enter(to => sceneTransition?.PerformTransition(to));
            else sceneTransition?.PerformTransition(scene);
        }
        Settings.SetInt(StoreKeys.HomeLastDataIndex, index);
        Settings.Save();
    }
}
