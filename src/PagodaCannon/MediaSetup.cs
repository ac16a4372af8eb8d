using Engine;
using Engine.Desktop.Media;

namespace PagodaCannon;

/// <summary>The desktop decoders of pictures, GIFs, sounds and videos.</summary>
internal static class MediaSetup
{
    public static IMediaDecoder Decoder() => new DesktopMediaDecoder();

    public static IVideoDecoder? VideoDecoder() => new FfmpegVideoDecoder();
}
