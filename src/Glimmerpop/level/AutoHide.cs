using System.Collections;
using Glimmerpop.Platform;

namespace Glimmerpop.Level;

/// <summary>A notice that hides itself a while after it was shown.</summary>
public sealed class AutoHide : Behaviour
{
    public float seconds = 1.5f;

    protected override void OnEnable() => StartCoroutine(HideLater());

    IEnumerator HideLater()
    {
        yield return new WaitForSeconds(seconds);
        gameObject.SetActive(false);
    }
}
