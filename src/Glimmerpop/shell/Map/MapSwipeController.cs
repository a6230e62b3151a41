using System.Numerics;
using Glimmerpop.Platform;
using Glimmerpop.Platform.UI;

namespace Glimmerpop.Shell;

/// <summary>
/// Swiping the map's strip: it follows the pointer while dragged, and on release turns one page
/// when the swipe was fast (over <see cref="velocityThresh"/> screen widths per second) or long
/// (over 0.4 screen widths), else it springs back to the page it was on.
/// </summary>
public sealed class MapSwipeController : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>A slow drag turns the page only beyond this share of the screen's width.</summary>
    public const float DRAG_DISTANCE_SHARE = 0.4f;

    public Transform horizLayout = null!;
    public LevelScrollView map = null!;
    public float sampleRate = 0.05f;
    public float velocityThresh = 2f;
    public float startCycleTime;
    public float startCyclePosX;
    public float previousVelocity;
    public float horizLayoutWidth;
    public int pageNumber;

    bool _dragging;

    public void OnBeginDrag(PointerEventData e)
    {
        // A page move under way finishes first; a drag meanwhile would fight it.
        _dragging = !map.lockScroll;
        if (!_dragging) return;
        startCycleTime = Time.realtimeSinceStartup;
        startCyclePosX = e.position.X;
        previousVelocity = 0;
        horizLayoutWidth = map.stripWidth;
        pageNumber = map.currentPageNumber;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging) return;
        float scale = UIGeometry.CanvasOf(horizLayout)?.ScaleFactor ?? 1f;
        horizLayout.localPosition += new Vector2(e.delta.X / scale, 0);

        float elapsed = Time.realtimeSinceStartup - startCycleTime;
        if (elapsed > sampleRate)
        {
            previousVelocity = (e.position.X - startCyclePosX) / elapsed;
            startCyclePosX = e.position.X;
            startCycleTime = Time.realtimeSinceStartup;
        }
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (!_dragging) return;
        _dragging = false;
        map.goToPage(pageAfterRelease(e.pressPosition.X, e.position.X));
    }

    /// <summary>The page to settle on when the pointer comes up at <paramref name="releaseX"/> (window pixels).</summary>
    public int pageAfterRelease(float pressX, float releaseX)
    {
        float x = horizLayout.localPosition.X;
        float width = LevelScrollView.pageWidth;
        // Pulled beyond the first or the last laid-out page: nothing to turn to, back it goes.
        if (x > -0.5f * width || x < 0.5f * width - horizLayoutWidth) return pageNumber;

        float screenWidth = Math.Max(1, Screen.width);
        float elapsed = Time.realtimeSinceStartup - startCycleTime;
        // Released in the very frame of a sample: that sample is the latest speed there is.
        float lastStretch = elapsed > 1e-4f ? (releaseX - startCyclePosX) / elapsed : 0f;
        float v = (previousVelocity + lastStretch) / screenWidth;

        int page = pageNumber;
        bool rightward = pressX < releaseX;
        if (MathF.Abs(v) > velocityThresh)
        {
            if (rightward && v > 0) page--;
            else if (!rightward && v < 0) page++;
        }
        else if (MathF.Abs(releaseX - pressX) > DRAG_DISTANCE_SHARE * screenWidth)
        {
            page += rightward ? -1 : 1;
        }
        return Math.Clamp(page, 1, Math.Max(1, map.getPageCount()));
    }
}
