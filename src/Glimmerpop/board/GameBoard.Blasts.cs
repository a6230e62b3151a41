using System.Collections;
using System.Numerics;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Platform.Audio;
using Glimmerpop.Shell;

namespace Glimmerpop.Board;

/// <summary>The board's side of the special pieces: whole-colour conversions, the double-bomb sweep and the effects' templates.</summary>
public sealed partial class GameBoard
{
    /// <summary>How long the double-bomb sweep stays on each column.</summary>
    public const float DoubleBombColumnSeconds = 0.3f;

    // Effect templates (the scene builder fills them).
    public StripeBeam? stripesEffect;
    public EffectPackageExplode? templatePackageExplode;
    public EffectColorBomb? templateColorBombEffect;
    public List<ChainFlash> templateChainFlashes = new();
    public List<PackageExplodeColor> packageExplodeColors = new();
    /// <summary>The light that runs down each column as the double-bomb sweep takes it.</summary>
    public ColumnSweepFlash? templateColumnSweep;

    readonly WaitForSeconds _doubleBombColumnWait = new(DoubleBombColumnSeconds);

    /// <summary>Turns every piece of one colour into <paramref name="nextType"/> (striped ones at random orientation), 30 points each.</summary>
    public void SetTypeByColor(int colorIndex, ItemsTypes nextType)
    {
        foreach (var piece in AllPieces().Where(p => p.COLOR == colorIndex && !p.destroying))
        {
            session.PopupScore(30, piece.transform.position, colorIndex);
            piece.nextType = nextType.IsStriped()
                ? (GameRandom.Range(0, 2) == 0 ? ItemsTypes.VERTICAL_STRIPPED : ItemsTypes.HORIZONTAL_STRIPPED)
                : nextType;
            piece.ChangeType();
            if (nextType == ItemsTypes.NONE) destroyAnyway.Add(piece);
        }
    }

    /// <summary>
    /// Two colour bombs: two sweeps outwards from column <paramref name="col"/>, one column every
    /// 0.3 s, take every piece of the board; the longer sweep then settles the board.
    /// </summary>
    public void DestroyDoubleBomb(Vector2 sourcePos, int col)
    {
        bool rightIsLonger = maxCols - 1 - col >= col;
        session.StartCoroutine(DoubleBombSweep(sourcePos, Enumerable.Range(col, Math.Max(0, maxCols - col)), rightIsLonger));
        session.StartCoroutine(DoubleBombSweep(sourcePos, Enumerable.Range(0, Math.Max(0, col)).Reverse(), !rightIsLonger));
    }

    IEnumerator DoubleBombSweep(Vector2 sourcePos, IEnumerable<int> columns, bool settleAfter)
    {
        // Each sweep has a sound source of its own, so its bangs are not cut short by the other's.
        var soundObject = new GameObject("DoubleBombSound", session.transform);
        var source = soundObject.AddComponent<AudioSource>();
        source.clip = SoundBase.Instance.colorBombExpl;
        var sound = soundObject.AddComponent<AudioSourceHelper>();
        sound.audioSource = source;
        foreach (int i in columns)
        {
            ShowColumnSweep(i);
            foreach (var piece in GetColumn(i))
            {
                if (piece is null) continue;
                piece.scoreMultiple = session.scoreMultipleColorBomb;
                piece.DestroyItem(sourcePos);
                sound.Play();
            }
            yield return _doubleBombColumnWait;
        }
        Later.Destroy(soundObject, 1f);
        if (settleAfter) session.StartCoroutine(FallingDown());
    }

    /// <summary>The beam of a striped blast, shot from the piece to both ends of its row (or column).</summary>
    public void StrippedShow(object obj, bool horrizontal)
    {
        if (stripesEffect is null || obj is not GameObject go || go.GetComponent<Item>() is not { } piece) return;
        var beam = GameObject.Instantiate(stripesEffect.gameObject, GameField.transform).GetComponent<StripeBeam>()!;
        beam.transform.localPosition = piece.Position;
        if (!horrizontal) beam.transform.localRotation = 90;
        // Along the beam's own +x: rightwards for a row, upwards (towards row 0) for a column.
        float margin = session.squareWidth * 0.6f;
        var (forward, backward) = horrizontal
            ? ((maxCols - 1 - piece.square.col) * session.squareWidth + margin, piece.square.col * session.squareWidth + margin)
            : (piece.square.row * session.squareHeight + margin, (maxRows - 1 - piece.square.row) * session.squareHeight + margin);
        beam.Fire(forward, backward, ExplodeColor(piece.COLOR));
        Later.Destroy(beam.gameObject, 1f);
    }

    /// <summary>The burst on a piece hit by a colour bomb, in that piece's colours.</summary>
    public void ShowColorBombBurst(Item piece)
    {
        if (templateColorBombEffect is null) return;
        var burst = GameObject.Instantiate(templateColorBombEffect.gameObject, GameField.transform).GetComponent<EffectColorBomb>()!;
        burst.transform.localPosition = piece.Position;
        burst.setColor(piece.COLOR);
        Later.Destroy(burst.gameObject, 1f);
    }

    /// <summary>
    /// A colour bomb turning a colour special: a flash runs to each piece of it and sparkles on
    /// arrival. Only a show: the pieces change at once, whatever the flashes are doing.
    /// </summary>
    public void ShowConversionFlashes(Vector2 bomb, int colorIndex)
    {
        foreach (var piece in AllPieces().Where(p => p.COLOR == colorIndex && !p.destroying))
            LaunchChainFlash(bomb, piece.Position, () =>
            {
                if (piece.IsAlive) ShowColorBombBurst(piece);
            });
    }

    /// <summary>A flash (one of the templates, at random) from <paramref name="from"/> to <paramref name="to"/>; false when there are none.</summary>
    public bool LaunchChainFlash(Vector2 from, Vector2 to, Action onArrival)
    {
        if (templateChainFlashes.Count == 0) return false;
        var template = templateChainFlashes[GameRandom.Range(0, templateChainFlashes.Count)];
        var flash = GameObject.Instantiate(template.gameObject, GameField.transform).GetComponent<ChainFlash>()!;
        var way = to - from;
        flash.transform.localPosition = from;
        flash.transform.localScale = new Vector2(1, 0);
        flash.transform.localRotation = ChainFlash.AngleFromUp(way);
        flash.show(way.Length(), onArrival);
        return true;
    }

    /// <summary>Two packages: one big blast over the 5 x 5 on top of the two packages' own.</summary>
    public void ShowPackagePair(Item centre)
    {
        if (templatePackageExplode is null) return;
        var effect = GameObject.Instantiate(templatePackageExplode.gameObject, GameField.transform).GetComponent<EffectPackageExplode>()!;
        effect.transform.localPosition = centre.Position;
        effect.transform.localScale = new Vector2(1.8f, 1.8f);
        effect.setColor(centre.COLOR);
        Later.Destroy(effect.gameObject, 1f);
        BoardShake.Around(centre.Position, 4f * session.squareWidth, 0.3f);
    }

    void ShowColumnSweep(int col)
    {
        if (templateColumnSweep is null) return;
        var flash = GameObject.Instantiate(templateColumnSweep.gameObject, GameField.transform).GetComponent<ColumnSweepFlash>()!;
        var top = GetSquare(col, 0, true);
        var bottom = GetSquare(col, maxRows - 1, true);
        if (top is null || bottom is null)
        {
            GameObject.Destroy(flash.gameObject);
            return;
        }
        flash.transform.localPosition = (top.Position + bottom.Position) / 2;
        flash.Play(maxRows * session.squareHeight);
        Later.Destroy(flash.gameObject, 1f);
    }

    /// <summary>The explosion colours of a piece colour; white for colours without an entry (bombs, ingredients).</summary>
    public PackageExplodeColor ExplodeColor(int color) =>
        color >= 0 && color < packageExplodeColors.Count ? packageExplodeColors[color] : PackageExplodeColor.White;
}
