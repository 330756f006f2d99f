using DigitRun.Engine;

namespace DigitRun.App;

/// <summary>
/// --ui-dump: the interface as the last frame drew it, as one JSON object (window size, smallest text in pixels,
/// every active pressable widget with its screen rectangle and whether a press at its centre reaches it), for
/// layout checks from outside the process.
/// </summary>
public static class UiDump
{
    public sealed class Element
    {
        public string path = "";
        public float x;
        public float y;
        public float width;
        public float height;
        public bool reachable;
    }

    public sealed class Report
    {
        public int width;
        public int height;
        public float smallestTextPx;
        /// <summary>The smallest text under each root node (a screen, an overlay).</summary>
        public Dictionary<string, float> smallestTextPxByRoot = new();
        public List<Element> elements = new();
        /// <summary>The test ads shown over everything (banners, medium rectangles, full-screen ads): what they cover cannot be pressed.</summary>
        public List<Area> ads = new();
    }

    public sealed class Area
    {
        public string path = "";
        public float x;
        public float y;
        public float width;
        public float height;
    }

    public static Report Take(GameEngine engine)
    {
        var report = new Report
        {
            smallestTextPx = UiInspector.SmallestTextPixels(engine),
            smallestTextPxByRoot = UiInspector.SmallestTextPixelsByRoot(engine),
        };
        using (engine.MakeCurrent())
        {
            report.width = Screen.width;
            report.height = Screen.height;
            foreach (var (name, rect) in DigitRun.Platform.Ads.AdOverlayCanvas.ShownRects())
            {
                report.ads.Add(new Area { path = DigitRun.Platform.Ads.AdOverlayCanvas.NodeName + "/" + name, x = rect.x, y = rect.y, width = rect.width, height = rect.height });
            }
        }
        foreach (var e in UiInspector.Interactive(engine))
        {
            report.elements.Add(new Element { path = e.path, x = e.rect.x, y = e.rect.y, width = e.rect.width, height = e.rect.height, reachable = e.reachable });
        }
        return report;
    }

    /// <summary>Writes the report; a file that cannot be written is one error (the run then exits 1).</summary>
    public static bool Write(GameEngine engine, string path)
    {
        try
        {
            File.WriteAllText(path, Json.Serialize(Take(engine)));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"could not write the interface dump {Path.GetFullPath(path)}: {e.Message}");
            return false;
        }
    }
}
