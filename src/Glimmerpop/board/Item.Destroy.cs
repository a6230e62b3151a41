using System.Collections;
using System.Numerics;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Board;

/// <summary>The destruction of a piece: points, target, the layer under it, and a special piece in its place.</summary>
public sealed partial class Item
{
    /// <summary>The longest a destroyed plain piece waits for its burst to finish, in game seconds.</summary>
    public const float DESTROY_ANIMATION_LIMIT = 3f;

    /// <summary>Starts the destruction; a piece already on its way out ignores it.</summary>
    public void DestroyItem(bool showScore = false, string anim_name = "") => BeginDestroy(showScore, null);

    /// <summary>Starts the destruction of a piece hit by a colour bomb at <paramref name="colorBombSourcePosition"/>.</summary>
    public void DestroyItem(Vector2 colorBombSourcePosition) => BeginDestroy(true, colorBombSourcePosition);

    /// <remarks>
    /// The bomb's position is kept apart from "no bomb" rather than read as zero meaning none: a
    /// bomb may well sit at the board's origin, and its pieces still deserve their flashes.
    /// </remarks>
    void BeginDestroy(bool showScore, Vector2? source)
    {
        if (destroying || !IsAlive || !gameObject.activeInHierarchy) return;
        StopIdleAnim();
        destroying = true;
        if (square.item == this) square.item = null;
        StartCoroutine(DestroyCor(showScore, source));
    }

    IEnumerator DestroyCor(bool showScore, Vector2? source)
    {
        var s = Session;
        switch (currentType)
        {
            case ItemsTypes.NONE:
                if (source is { } bomb) ShowColorBombHit(bomb);
                else ShowPlainDestruction();
                break;
            case ItemsTypes.PACKAGE:
                anim.SetTrigger("destroy");
                yield return s.delay10PercentSecond;
                ShowPackageExplosion();
                break;
            case ItemsTypes.VERTICAL_STRIPPED:
            case ItemsTypes.HORIZONTAL_STRIPPED:
                anim.SetTrigger("destroy");
                break;
        }

        if (s.isItem5SecsEnabled && transform.Find("5sec") is { } bonus)
        {
            bonus.SetParent(transform.parent, worldPositionStays: true);
            TimeBonusFly.Launch(bonus.gameObject, s.GameField?.transform);
            if (s.gameStatus == GameState.Playing) s.Limit += 5;
        }

        float multiple = scoreMultiple;
        if (showScore)
        {
            s.PopupScore((int)(s.scoreForItem * scoreMultiple), transform.position, COLOR);
            scoreMultiple = 1;
        }
        s.CheckCollectedTarget(gameObject);

        if (currentType == ItemsTypes.NONE)
        {
            // The burst's animation says when it is over. Should it never say so (its start was
            // lost on the way), the piece goes all the same: one piece left "destroying" would hold
            // the board's settle for good.
            float deadline = Time.time + DESTROY_ANIMATION_LIMIT;
            while (!animationFinished && Time.time < deadline) yield return WaitForFixedUpdate.Instance;
            if (!animationFinished)
            {
                Log.Warning($"piece at ({square.col}, {square.row}) never finished its destroy animation; removed after {DESTROY_ANIMATION_LIMIT} s");
                animationFinished = true;
            }
        }

        square.DestroyBlock(multiple);

        scoreMultiple = 1;
        switch (currentType)
        {
            case ItemsTypes.VERTICAL_STRIPPED: DestroyVertical(); break;
            case ItemsTypes.HORIZONTAL_STRIPPED: DestroyHorizontal(); break;
            case ItemsTypes.PACKAGE: DestroyPackage(); break;
            case ItemsTypes.BOMB:
                if (s.gameStatus == GameState.PreWinAnimations && s.GetRandomItems(1) is [var partner])
                    CheckChocoBomb(this, partner);
                break;
        }

        if (nextType != ItemsTypes.NONE && square.GenItem() is { } special)
        {
            special.nextType = nextType;
            special.SetColor(COLOR);
            special.ChangeType();
        }
        GameObject.Destroy(gameObject);
    }

    /// <summary>A lightning flash runs from the bomb to the piece; when it arrives the piece bursts.</summary>
    void ShowColorBombHit(Vector2 bomb)
    {
        var s = Session;
        void Burst()
        {
            if (!IsAlive) return;
            ShowPlainDestruction();
            s.ShowColorBombBurst(this);
        }
        if (!s.LaunchChainFlash(bomb, Position, Burst)) Burst();
    }

    /// <summary>The package flashes, then bursts in a ring and shakes the pieces around it.</summary>
    void ShowPackageExplosion()
    {
        var s = Session;
        if (s.templatePackageExplode is null) return;
        var effect = GameObject.Instantiate(s.templatePackageExplode.gameObject, transform.parent).GetComponent<EffectPackageExplode>()!;
        effect.transform.localPosition = Position;
        effect.setColor(COLOR);
        Later.Destroy(effect.gameObject, 1f);
        BoardShake.Around(Position, 2.6f * s.squareWidth, 0.22f);
    }

    /// <summary>The plain piece bursts in its colour's particles.</summary>
    void ShowPlainDestruction()
    {
        anim.SetTrigger("destroy");
        if (Session.fxPool?.GetGlimmerpopExplosionPool(COLOR) is { } pool)
        {
            var burst = pool.GetObject();
            burst.transform.position = transform.position;
        }
        // Each further cascade of a move sounds a step higher.
        int step = CascadeFeedback.SoundStep(Session.feedback?.cascade ?? 1, SoundBase.Instance.matchSteps.Count);
        SoundBase.Instance.playOneTime(SoundBase.Instance.matchSteps[step]);
    }
}
