/*
 * Steps an index up and down a list of sprites on scaled time and puts the chosen one on an image,
 * turning at both ends so that neither end picture shows twice in a row.
 */
using Palmgrove.Platform.Interface;

namespace Palmgrove.Game.Widgets;

/// <summary>Plays a picture sequence forward and backward on an image, one picture every <see cref="velocidad"/> seconds of game time.</summary>
public sealed class PingPongSpriteUI : MonoBehaviour
{
    public Image? targetImage;
    public List<Sprite?> sprites = new();
    public float velocidad = 0.5f;

    public int index;
    public int direction = 1;
    public float timer;

    bool warned;

    protected override void Update()
    {
        if (!targetImage || sprites.Count == 0)
        {
            WarnOnce(!targetImage ? "has no image to show its pictures on" : "has no pictures");
            return;
        }
        timer += Time.deltaTime;
        if (timer < velocidad)
        {
            return;
        }
        // Resetting to zero drops any overshoot, so a long frame moves one picture on instead of
        // catching up.
        timer = 0f;
        index += direction;
        // With three pictures the index runs 1, 2, 1, 0, 1; a single picture stays at 0 because
        // both branches clamp.
        if (index >= sprites.Count - 1)
        {
            index = sprites.Count - 1;
            direction = -1;
        }
        else if (index < 1)
        {
            index = 0;
            direction = 1;
        }
        targetImage!.sprite = sprites[index];
    }

    void WarnOnce(string what)
    {
        if (!warned)
        {
            warned = true;
            Debug.LogWarning($"{name}'s picture loop {what}; it stays still.");
        }
    }
}
