/*
 * Plays a fixed run of key presses and pointer moves on a level and marks the moments to
 * photograph. Open builds the level and starts Run as an engine routine; Run advances Script one
 * step at a time and passes its waits on to the engine. Script shares its progress through fields:
 * _pending names the picture now due, which PicturesDue hands over, and _failure stops the run.
 * Run sets _finished last, on success and failure alike.
 */
using System.Collections;
using System.Numerics;
using Glimmerpop.Level;
using Glimmerpop.Platform;
using Glimmerpop.Shell;

namespace Glimmerpop.Showcase;

/// <summary>
/// --keys DIR: keyboard play photographed. Level 2 opens; the arrows bring the board's cursor out
/// (01-cursor.png), Space picks up the piece under it (02-picked-up.png); Escape puts it down and
/// Escape again opens the pause menu, where Tab walks to its second button (03-focused-button.png);
/// the mouse then rests on a piece of the resumed board (04-hover.png), and the settings' how to
/// play shows its page of keys (05-keys-page.png). Only the script's keys and pointer reach the game.
/// </summary>
public sealed class KeyboardShowcase(string folder) : ShowcaseScene
{
    public static readonly IReadOnlyList<string> Pictures = ["01-cursor", "02-picked-up", "03-focused-button", "04-hover", "05-keys-page"];

    const float StepSeconds = 30;
    string? _pending;
    bool _finished;
    string? _failure;
    Engine _engine = null!;

    public override bool HoldsPointer => true;
    public override bool Finished => _finished;
    public override string? Failure => _failure;

    public override IReadOnlyList<string> PicturesDue()
    {
        // Reading the name clears it, so a picture is reported once. There is a single slot, so
        // Script has to yield after filling it and before filling it again.
        if (_pending is not { } name) return [];
        _pending = null;
        return [Path.Combine(folder, name + ".png")];
    }

    public override void Open(Engine engine)
    {
        _engine = engine;
        Directory.CreateDirectory(folder);
        engine.Input.SetPointer(new Vector2(2, 2), false);
        var session = GameSceneBuilder.Build(engine, new GameSceneOptions { Level = 2 });
        engine.Routines.Start(Run(session));
    }

    /// <summary>
    /// Steps Script by hand because C# allows no yield return inside a try that has a catch: only
    /// MoveNext is guarded, and the yield stands outside. An exception in a step thus becomes
    /// _failure.
    /// </summary>
    IEnumerator Run(LevelManager session)
    {
        var steps = Script(session);
        while (_failure is null)
        {
            bool more;
            try
            {
                more = steps.MoveNext();
            }
            catch (Exception e)
            {
                _failure = $"the keyboard scene broke: {e}";
                break;
            }
            if (!more) break;
            yield return steps.Current;
        }
        _finished = true;
    }

    IEnumerator Script(LevelManager session)
    {
        // Looping over the wait here, instead of yielding it as a routine of its own, keeps an
        // exception from its condition inside Run's catch.
        foreach (var wait in Until("a board at rest", () => session.gameStatus == GameState.Playing && !session.dragBlocked && session.IsAllItemsFallDown()))
            yield return wait;
        yield return new WaitForSecondsRealtime(1.5f);
        // One key a frame, so that each press gets a frame of its own.
        foreach (var key in new[] { Key.Right, Key.Right, Key.Up })
        {
            _engine.Input.PressKey(key);
            yield return null;
        }
        yield return new WaitForSecondsRealtime(0.3f);
        _pending = Pictures[0];
        yield return null;

        _engine.Input.PressKey(Key.Space);
        yield return new WaitForSecondsRealtime(0.25f);
        _pending = Pictures[1];
        yield return null;

        _engine.Input.PressBack(); // puts the piece down
        yield return null;
        _engine.Input.PressBack(); // pauses
        foreach (var wait in Until("the pause menu", () => Find<MenuPause>().Any())) yield return wait;
        yield return new WaitForSecondsRealtime(0.8f);
        _engine.Input.PressKey(Key.Tab);
        yield return null;
        _engine.Input.PressKey(Key.Tab);
        yield return new WaitForSecondsRealtime(0.3f);
        _pending = Pictures[2];
        yield return null;

        _engine.Input.PressBack(); // resumes
        yield return new WaitForSecondsRealtime(0.8f);
        var camera = Camera.main!;
        // Integer division picks the middle square: 9 columns give column 4.
        var piece = session.GetSquare(session.maxCols / 2, session.maxRows / 2)!.transform.position;
        _engine.Input.SetPointer(camera.WorldToScreenPoint(piece), false);
        yield return new WaitForSecondsRealtime(0.3f);
        _pending = Pictures[3];
        yield return null;

        // Takes the pointer off the piece before the settings open.
        _engine.Input.SetPointer(new Vector2(2, 2), false);
        CanvasGlobal.instance!.openPopupSettings();
        yield return new WaitForSecondsRealtime(0.6f);
        PopupSettings.instance!.showHowToPlay();
        yield return new WaitForSecondsRealtime(0.3f);
        // First throws if no page view is found, which Run reports as a failure. The loop then
        // stops on the last page: with three terms, at index 2.
        var pages = Find<PSHowToPlay>().First();
        while (pages.currentIndex < pages.listLocalizedTerm.Count - 1) pages.next();
        yield return new WaitForSecondsRealtime(0.5f);
        _pending = Pictures[4];
        // The two frames hold _finished back while the last picture waits to be collected.
        yield return null;
        yield return null;
    }

    /// <summary>
    /// Yields nothing if the condition already holds. On a timeout it only sets _failure and ends,
    /// so Script still runs on to its next yield before Run stops it.
    /// </summary>
    IEnumerable<object?> Until(string what, Func<bool> condition)
    {
        float start = _engine.Clock.RealtimeSinceStartup;
        while (!condition())
        {
            if (_engine.Clock.RealtimeSinceStartup - start > StepSeconds)
            {
                _failure = $"{what} did not come within {StepSeconds} s";
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>
    /// Skips objects already being destroyed, so a closing popup doesn't count as shown. The query
    /// is lazy and searches afresh at each enumeration.
    /// </summary>
    IEnumerable<T> Find<T>() where T : Behaviour =>
        _engine.Roots.Where(r => r.IsAlive).SelectMany(r => r.GetComponentsInChildren<T>()).Where(b => !b.gameObject.IsDestroying);
}
