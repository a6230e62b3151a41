using System.Collections;
using System.Numerics;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Board;

/// <summary>The destruction of a piece: points, target, the layer under it, and a special piece in its place.</summary>
public sealed partial class Item
{
    /// <summary>Starts the destruction; a piece already on its way out ignores it.</summary>
    public void DestroyItem(bool showScore = false, string anim_name = "") => BeginDestroy(showScore, Vector2.Zero);

    /// <summary>Starts the destruction of a piece hit by a colour bomb at <paramref name="colorBombSourcePosition"/>.</summary>
    public void DestroyItem(Vector2 colorBombSourcePosition) => BeginDestroy(true, colorBombSourcePosition);

    void BeginDestroy(bool showScore, Vector2 source)
    {
        if (destroying || !IsAlive || !gameObject.activeInHierarchy) return;
        StopIdleAnim();
        destroying = true;
        if (square.item == this) square.item = null;
        StartCoroutine(DestroyCor(showScore, source));
    }

    IEnumerator DestroyCor(bool showScore, Vector2 source)
    {
        var s = Session;
        switch (currentType)
        {
            case ItemsTypes.NONE:
                if (source != Vector2.Zero) ShowColorBombHit(source);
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
            TimeBonusFly.Launch(bonus.gameObject);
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
            while (!animationFinished) yield return WaitForFixedUpdate.Instance;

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

    /// <summary>The plain piece bursts in its colour's particles.</summary>
    void ShowPlainDestruction()
    {
        anim.SetTrigger("destroy");
        if (Session.fxPool?.GetGlimmerpopExplosionPool(COLOR) is { } pool)
        {
            var burst = pool.GetObject();
            burst.transform.position = transform.position;
        }
        SoundBase.Instance.playOneTime(SoundBase.Instance.destroy);
    }
}
