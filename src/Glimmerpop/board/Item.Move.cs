/*
 * Turns a pointer drag into a swap with a neighbouring piece. While a drag is live and has no
 * direction, the piece's Update passes the pointer offset to SwitchDirection, which picks an axis
 * and partner and starts Switching. That routine puts the two pieces in each other's squares,
 * counts the matches, animates, then either restores the squares or commits the move, marks new
 * special pieces and starts the fall. The drag fields carry state between these steps, and
 * ResetDrag must end every path so that a new drag can pick a direction.
 */
using System.Collections;
using System.Numerics;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Board;

/// <summary>The player's move: the drag picks a neighbour, the swap is tried and kept or undone.</summary>
public sealed partial class Item
{
    /// <summary>How far the pointer must travel before a drag picks its direction, in world units.</summary>
    const float DragThreshold = 0.3f;

    public Vector2 GetMousePosition()
    {
        var camera = Camera.main;
        return camera is null ? Platform.Input.mousePosition : camera.ScreenToWorldPoint(Platform.Input.mousePosition);
    }

    /// <summary>
    /// Zeroing the direction matters most: Update only asks for a direction while it is zero, so a
    /// non-zero one also keeps a second swap from starting during the animation.
    /// </summary>
    public void ResetDrag()
    {
        dragThis = false;
        switchDirection = Vector2.Zero;
        neighborSquare = null;
        switchItem = null;
    }

    /// <summary>
    /// Decides the drag's direction once the pointer has moved far enough. The delta points from
    /// the pointer back to the press, so +x means the pointer went left.
    /// </summary>
    public void SwitchDirection(Vector2 delta)
    {
        deltaPos = delta;
        // A short drag stays live, and Update tries again on its next call.
        if (delta.Length() <= DragThreshold) return;
        float ax = MathF.Abs(delta.X), ay = MathF.Abs(delta.Y);
        // An exact diagonal such as (0.4, 0.4) sets neither axis, so no partner is found and the
        // drag is reset below.
        if (ax > ay) switchDirection.X = delta.X > 0 ? 1 : -1;
        else if (ax < ay) switchDirection.Y = delta.Y > 0 ? 1 : -1;

        if (switchDirection.X > 0) neighborSquare = square.GetNeighborLeft();
        else if (switchDirection.X < 0) neighborSquare = square.GetNeighborRight();
        else if (switchDirection.Y > 0) neighborSquare = square.GetNeighborBottom();
        else if (switchDirection.Y < 0) neighborSquare = square.GetNeighborTop();

        if (neighborSquare is not null) switchItem = neighborSquare.item;
        if (switchItem is not null && switchItem.square.type != SquareTypes.WIREBLOCK)
        {
            // Recorded before the swap is judged, so a swap that is later undone is reported too.
            ReplayRecorder.Current?.Swapped(square, neighborSquare!);
            StartCoroutine(Switching());
        }
        else ResetDrag();
    }

    /// <summary>Swaps this piece with its partner and keeps the swap only when it does something.</summary>
    public IEnumerator Switching()
    {
        var s = Session;
        if (switchDirection == Vector2.Zero || neighborSquare is null || switchItem is null)
        {
            ResetDrag();
            yield break;
        }
        // Locals keep both pieces and squares across the yields, whatever happens to the drag
        // fields meanwhile.
        var p = this;
        var q = switchItem;
        var target = neighborSquare;
        var home = p.square;

        s.DragBlocked = true;
        // Only the squares' item links change for the trial, which is all the match count reads;
        // the pieces' own square links wait until the swap is accepted.
        target.item = p;
        home.item = q;

        // Each count is 0 or at least 3, since shorter runs are dropped: a is this piece's line in
        // its new square, b the partner's.
        int a = target.CountMatchesAround();
        int b = home.CountMatchesAround();
        bool thisItemHaveMatch = a > 3 && b < 4;
        bool ingredientInvolved = p.currentType == ItemsTypes.INGREDIENT || q.currentType == ItemsTypes.INGREDIENT;
        int sum = a + b;
        // The extra points let special pairs through without a line: a colour bomb and a plain
        // piece with a = b = 0 give sum 1.
        if ((p.currentType == ItemsTypes.BOMB || q.currentType == ItemsTypes.BOMB) && !ingredientInvolved) sum++;
        if (p.currentType != ItemsTypes.NONE && q.currentType != ItemsTypes.NONE) sum++;
        if (p.currentType == ItemsTypes.INGREDIENT && q.currentType == ItemsTypes.INGREDIENT) sum = 0;

        var start = p.Position;
        SoundBase.Instance.playOneTime(SoundBase.Instance.swap);
        yield return AnimateSwap(p, q, start, target.Position);

        bool swapBooster = s.ActivatedBoost.type == BoostType.Swap;
        // An ingredient needs a real line of 3 beside it, even with the swap booster: an
        // ingredient and a striped piece with no line give 1 + 0, below 3.
        bool accepted = (sum >= 1 || swapBooster) && !(ingredientInvolved && sum + b < 3);
        if (!accepted)
        {
            target.item = q;
            home.item = p;
            SoundBase.Instance.PlayOneShot(SoundBase.Instance.wrongMatch);
            yield return AnimateSwapBack(p, q, start, target.Position);
            s.dragBlocked = false;
            ResetDrag();
            yield break;
        }

        if (swapBooster) s.ActivatedBoost = null;
        else
        {
            s.moveID++;
            if (s.limitType == LIMIT.MOVES) s.Limit--;
        }
        q.square = home;
        p.square = target;
        s.lastDraggedItem = p;
        s.lastSwitchedItem = q;

        var dir = start - target.Position;
        // A line of 4 earns a striped piece. In the else branch b is at least 4, so the partner
        // takes the dragged role.
        if (a == 4 || b == 4)
        {
            if (thisItemHaveMatch) p.SetStrippedExtra(dir);
            else
            {
                s.lastDraggedItem = q;
                s.lastSwitchedItem = p;
                q.SetStrippedExtra(dir);
                if (a == 4) p.SetStrippedExtra(dir);
            }
        }
        // The sum is only a gate: two lines of 3 make 6 but no bomb. With a = 4 and b = 5, the
        // partner's stripe set above is overwritten by the bomb while this piece stays striped.
        if (sum > 4)
        {
            if (thisItemHaveMatch)
            {
                if (a > 4) p.nextType = ItemsTypes.BOMB;
            }
            else if (b > 4)
            {
                s.lastDraggedItem = q;
                s.lastSwitchedItem = p;
                q.nextType = ItemsTypes.BOMB;
                if (a > 4) p.nextType = ItemsTypes.BOMB;
            }
        }

        bool bothBombs = p.currentType == ItemsTypes.BOMB && q.currentType == ItemsTypes.BOMB;
        if (!ingredientInvolved && p.currentType != ItemsTypes.NONE && q.currentType != ItemsTypes.NONE)
            s.feedback?.BigBlast((p.Position + q.Position) / 2); // two special pieces together
        if (!ingredientInvolved)
        {
            CheckChocoBomb(p, q);
            if (!bothBombs)
            {
                CheckChocoBomb(q, p);
                if (p.currentType.IsStriped() && q.currentType.IsStriped())
                {
                    // All three fields change together, because Update turns a piece back into its
                    // debugType whenever that differs from currentType.
                    q.currentType = q.nextType = q.debugType = ItemsTypes.NONE;
                    p.DestroyHorizontal();
                    p.DestroyVertical();
                }
            }
        }
        CheckPackageAndStripped(p, q);
        CheckPackageAndStripped(q, p);
        CheckPackageAndPackage(p, q);
        CheckPackageAndPackage(q, p);

        if (!bothBombs) s.StartCoroutine(s.FallingDown());
        ResetDrag();
    }

    /// <summary>
    /// Progress is elapsed seconds times 7, so the swap lasts about 1/7 s; the clamp makes the last
    /// step land exactly on the target.
    /// </summary>
    static IEnumerator AnimateSwap(Item p, Item q, Vector2 from, Vector2 to)
    {
        float startTime = Time.time;
        float f;
        do
        {
            yield return WaitForFixedUpdate.Instance;
            f = Math.Clamp((Time.time - startTime) * 7, 0, 1);
            p.Position = Vector2.Lerp(from, to, f);
            q.Position = Vector2.Lerp(to, from, f);
        } while (f < 1);
    }

    /// <summary>
    /// Expects the pieces where AnimateSwap left them, this one at "to" and the partner at "from".
    /// </summary>
    static IEnumerator AnimateSwapBack(Item p, Item q, Vector2 from, Vector2 to)
    {
        float startTime = Time.time;
        float f;
        do
        {
            yield return WaitForFixedUpdate.Instance;
            f = Math.Clamp((Time.time - startTime) * 7, 0, 1);
            p.Position = Vector2.Lerp(to, from, f);
            q.Position = Vector2.Lerp(from, to, f);
        } while (f < 1);
    }

    /// <summary>Marks the piece to become striped along the move's axis.</summary>
    public void SetStrippedExtra(Vector2 dir)
    {
        moveDirection = dir;
        // Only nextType is set here, and the look changes later; equal axes give the vertical
        // kind.
        nextType = MathF.Abs(dir.X) > MathF.Abs(dir.Y) ? ItemsTypes.HORIZONTAL_STRIPPED : ItemsTypes.VERTICAL_STRIPPED;
    }
}
