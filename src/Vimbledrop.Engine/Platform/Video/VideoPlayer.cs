using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;
using Vimbledrop.Engine.UI;

namespace Vimbledrop.Engine.Platform.Video;

/// <summary>
/// Plays a video file into an <see cref="Image"/> as moving pictures: frames are decoded by
/// <see cref="VideoDecoder"/> at the image's pixel size and uploaded into one texture, at the
/// video's pace in real time. Stops when disabled; without ffmpeg it shows nothing and reports
/// <see cref="CanPlay"/> false so its owner can show a still picture.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "A component ends in OnDisable/OnDestroy, which stop the decoder.")]
public sealed class VideoPlayer : Component
{
    private VideoDecoder? _decoder;
    private Texture2D? _texture;
    private double _clock;
    private int _shown;

    /// <summary>The image the frames go to (the player's own image when null).</summary>
    public Image? targetImage;

    /// <summary>The local path of the file to play.</summary>
    public string? url;

    /// <summary>Pixel size of the decoded frames (0: the target's size in canvas units).</summary>
    public int width, height;

    public int framesPerSecond = 24;
    public bool isLooping = true;

    public static bool CanPlay => VideoDecoder.IsAvailable;

    public bool isPlaying => _decoder is not null;

    /// <summary>Frames uploaded since the last <see cref="Play"/>.</summary>
    public int FramesShown => _shown;

    /// <summary>The texture the frames go into (null before the first frame).</summary>
    public Texture2D? texture => _texture;

    public void Play()
    {
        Stop();
        if (string.IsNullOrEmpty(url) || !CanPlay) return;
        var image = targetImage ?? GetComponent<Image>();
        if (image == null) return;
        var size = ((RectTransform)image.transform).sizeDelta;
        int w = width > 0 ? width : (int)MathF.Round(size.X), h = height > 0 ? height : (int)MathF.Round(size.Y);
        if (w < 2 || h < 2) return;
        _decoder = new VideoDecoder(url, w, h, framesPerSecond, isLooping);
        // Until its first frame the image shows nothing (not a blank quad over what lies beneath).
        if (_texture is null) image.enabled = false;
        _clock = 0;
        _shown = 0;
    }

    public void Stop()
    {
        _decoder?.Dispose();
        _decoder = null;
    }

    protected internal override void Update()
    {
        if (_decoder is not { } d) return;
        _clock += Time.unscaledDeltaTime;
        // One frame per 1/fps of real time; a slow decoder shows the last frame a little longer.
        while (_shown == 0 || _clock >= _shown / (double)d.FramesPerSecond)
        {
            if (!d.TryTake(out var frame)) break;
            Upload(d, frame);
            d.Return(frame);
        }
        if (d.IsFinished) Stop();
    }

    private void Upload(VideoDecoder d, byte[] frame)
    {
        if (_texture is null || _texture.width != d.Width || _texture.height != d.Height)
        {
            _texture?.Release();
            _texture = Texture2D.Create("video", d.Width, d.Height, frame);
            if (_texture is null) return;
            var image = targetImage ?? GetComponent<Image>();
            if (image != null)
            {
                image.sprite = new Sprite("video", _texture);
                image.enabled = true;
            }
        }
        else _texture.SetPixels(frame);
        _shown++;
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy()
    {
        Stop();
        _texture?.Release();
        _texture = null;
    }
}
