using Game.Content;

namespace PagodaCannon;

/// <summary>Runs the game's content report with the desktop decoders.</summary>
internal static class ContentCheck
{
    public static int Run(string contentDir) =>
        ContentReport.Run(contentDir, MediaSetup.Decoder(), MediaSetup.VideoDecoder(), Console.Out);
}
