using Newtonsoft.Json;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Colouring.Engine;

namespace Tintaro.Game.Jigsaw;

/// <summary>
/// What the jigsaw window writes into the data folder ("jigsaw-scene.json") when TINTARO_GAME_REPORT=1, as it opens
/// and after every drop: each piece with where it is and its centre on screen, and each cell's centre on screen, so a
/// window test can drag pieces to their cells.
/// </summary>
public static class JigsawSceneReport
{
    public const string FileName = "jigsaw-scene.json";

    public sealed class Piece
    {
        public int index;
        /// <summary>"tray", "board" or "locked".</summary>
        public string state = "";
        public bool visible;
        public float x, y;
    }

    public sealed class Cell
    {
        public int index;
        public float x, y;
    }

    public sealed class Report
    {
        public int id, n, locked, serial;
        public bool complete;
        public float trayLeft, trayRight, trayY;
        public List<Piece> pieces = new();
        public List<Cell> cells = new();
    }

    private static int _serial;

    /// <summary>The report of the window as it is now.</summary>
    public static Report Build(Panel_JigsawGame w)
    {
        var game = w.Game!;
        Canvas.ForceUpdateCanvases();
        var report = new Report { id = CurrentImage.id, n = game.Board.N, locked = game.Locked.Count, complete = game.IsComplete, serial = ++_serial };
        var view = w.tray?.Viewport is { } v ? RectTransformUtility.GetScreenRect(v) : default;
        report.trayLeft = view.X;
        report.trayRight = view.X + view.Width;
        report.trayY = view.Y + view.Height / 2f;
        foreach (var item in w.puzzItems)
        {
            var p = item.pro;
            var r = RectTransformUtility.GetScreenRect(item.Rect);
            var x = r.X + r.Width / 2f;
            var state = p.isInCorrectPos ? "locked" : p.OnBoard ? "board" : "tray";
            report.pieces.Add(new Piece
            {
                index = p.index, state = state, x = x, y = r.Y + r.Height / 2f,
                visible = state != "tray" || (x > view.X + 20 && x < view.X + view.Width - 20),
            });
        }
        if (w.moveTrans is { } layer)
            for (var k = 0; k < game.Board.Count; k++)
            {
                var s = RectTransformUtility.LocalToScreenPoint(layer, game.Board.HomeCentre(k));
                report.cells.Add(new Cell { index = k, x = s.X, y = s.Y });
            }
        return report;
    }

    /// <summary>Writes the report when asked for by the environment.</summary>
    public static void WriteIfAsked(Panel_JigsawGame w)
    {
        if (Environment.GetEnvironmentVariable(Colouring.Screens.GameSceneReport.EnvName) != "1" || w.Game is null) return;
        var report = Build(w);
        // Written beside and renamed over, so a reader never sees a half-written report.
        var path = Path.Combine(Application.PersistentDataPath, FileName);
        File.WriteAllText(path + ".tmp", JsonConvert.SerializeObject(report, Formatting.Indented));
        File.Move(path + ".tmp", path, overwrite: true);
        Log.Info($"[jigsaw] scene report {report.serial} written: {report.locked} locked");
    }
}
