using System.Numerics;
using Glimmerpop.Level;
using Glimmerpop.Platform;

namespace Glimmerpop.Shell;

/// <summary>
/// The board's backdrop: one picture per band of 20 levels (levels 1-20 the first, 21-40 the
/// second, ...), filling the camera's view behind everything else.
/// </summary>
public sealed class Background : Behaviour
{
    public List<string> pictures = new();

    protected override void OnEnable()
    {
        if (LevelManager.Instance is not { } s || pictures.Count == 0 || GetComponent<SpriteRenderer>() is not { } image) return;
        int band = (int)MathF.Truncate(s.currentLevel / 20f - 0.01f);
        if (band >= pictures.Count || band < 0)
        {
            // More levels than pictures: the last picture serves the levels beyond.
            Log.Warning($"no backdrop for level {s.currentLevel} (band {band}); using the last one");
            band = Math.Clamp(band, 0, pictures.Count - 1);
        }
        image.sprite = pictures[band];
    }

    protected override void Update()
    {
        if (Camera.main is not { } camera || GetComponent<SpriteRenderer>() is not { } image) return;
        // Cover the whole view, whatever the window's shape, keeping the picture's 16:10 shape.
        float height = 2 * camera.orthographicSize, width = 2 * camera.HalfWidth;
        float scale = MathF.Max(width / 16f, height / 10f);
        image.size = new Vector2(16f * scale, 10f * scale);
        transform.position = camera.transform.position;
    }
}
