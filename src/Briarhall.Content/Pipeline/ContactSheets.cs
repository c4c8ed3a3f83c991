/*
 * Draws the builder's pictures into one labelled PNG grid per kind, for looking over by eye. Write
 * lists the sheets first, each with a delegate that yields its cells, and each cell with a
 * delegate that draws its picture; no picture is drawn until the sheets run in parallel at the
 * end. Cells take their pictures from the same ContentBuilder methods as the real build, or from
 * ModelShots for the models. Sheet then draws its cells, lays them out, and disposes the bitmaps
 * they returned.
 */
using Briarhall.Content.Art;
using Briarhall.Content.Models;
using Briarhall.Content.Sources;
using Briarhall.Story;
using SkiaSharp;

namespace Briarhall.Content.Pipeline;

/// <summary>
/// Contact sheets: every kind of picture the builder makes, laid out in labelled grids, so that a
/// person can look over the whole set at once (each model in every outfit and accessory, the
/// wardrobe tiles, illustrations, previews, still pictures, backgrounds, rooms and banners).
/// </summary>
public static class ContactSheets
{
    /// <summary>
    /// Pixels between cells and around the edge of the sheet.
    /// </summary>
    private const int Gap = 12;
    /// <summary>
    /// Height of the strip under each cell; the text baseline sits 25 pixels into it.
    /// </summary>
    private const int Label = 34;

    /// <summary>Writes one PNG per kind into the folder and returns their file names.</summary>
    public static IReadOnlyList<string> Write(ContentSources sources, string folder)
    {
        ArgumentNullException.ThrowIfNull(sources);
        Directory.CreateDirectory(folder);
        var plan = BuildPlan.From(sources.Episodes);
        var pictures = plan.Pictures.DistinctBy(p => p.Key.Name).OrderBy(p => p.Key.Name, StringComparer.Ordinal).ToList();
        // ToDictionary throws on a repeated key, so only the first catalogue row of each item
        // counts.
        var names = sources.Catalogue.DistinctBy(c => c.Item).ToDictionary(c => c.Item, c => c.Name, StringComparer.Ordinal);
        string Named(string id) => names.TryGetValue(id, out var n) ? $"{id} {n}" : id;

        var sheets = new List<(string File, int Columns, Func<IReadOnlyList<(string Label, Func<SKBitmap> Draw)>> Cells)>();
        foreach (var look in Cast.OnStage)
        {
            sheets.Add(($"models-{look.Slot}.png", 7, () => ModelCells(look, Named)));
        }

        // Fourteen columns puts this sheet over the limit of seven in Sheet, which gives it the
        // narrow cells.
        sheets.Add(("thumbnails.png", 14, () => sources.Catalogue.DistinctBy(c => c.Item)
            .Select(c => (Named(c.Item), (Func<SKBitmap>)(() => Decode(ContentBuilder.Thumbnail(c.Item, sources.Art))))).ToList()));
        foreach (var (file, use) in new[] { ("illustrations.png", AssetUse.Illustration), ("previews.png", AssetUse.Preview), ("stills.png", AssetUse.StillPicture), ("backgrounds.png", AssetUse.Background) })
        {
            sheets.Add((file, 6, () => pictures.Where(p => p.Value == use)
                .Select(p => (p.Key.Name, (Func<SKBitmap>)(() => Decode(ContentBuilder.Draw(use, p.Key.Name, sources.Art))))).ToList()));
        }

        sheets.Add(("rooms.png", 7, () => sources.Catalogue.Where(c => c.Category == "background").DistinctBy(c => c.Item)
            .Select(c => (Named(c.Item), (Func<SKBitmap>)(() => Decode(ContentBuilder.Room(c.Item, sources.Art))))).ToList()));
        // Each banner yields two neighbouring cells, so with two columns a banner and its Japanese
        // form share a row.
        sheets.Add(("banners.png", 2, () => sources.News.DistinctBy(n => n.Banner)
            .SelectMany(n => new[]
            {
                (n.Banner, (Func<SKBitmap>)(() => Decode(ContentBuilder.Banner(n.Banner, japanese: false, sources.Art)))),
                (JapaneseForm.Of(n.Banner), () => Decode(ContentBuilder.Banner(n.Banner, japanese: true, sources.Art))),
            }).ToList()));

        // Every sheet has its own file, so the parallel writes need no lock. The names returned
        // follow the list, not the order of finishing.
        Parallel.ForEach(sheets, sheet => File.WriteAllBytes(Path.Combine(folder, sheet.File), Sheet(sheet.Cells(), sheet.Columns)));
        return sheets.Select(s => s.File).ToList();
    }

    // The models' upper 1400 units: the skirt below runs on off every screen.
    private static readonly SKRect SheetFrame = new(0, 0, CharacterRig.Width, 1400);

    private static List<(string, Func<SKBitmap>)> ModelCells(CastMember member, Func<string, string> named)
    {
        // One cell for each numbered piece of each kind, with that piece's parameter alone set to
        // 1.
        var cells = new List<(string, Func<SKBitmap>)>();
        foreach (var kind in Enum.GetValues<PieceKind>())
        {
            for (var n = 1; n <= Cast.Count(kind); n++)
            {
                // Declared inside the loop so that each drawing delegate keeps its own id; the
                // delegates run after the loop ends, when a captured n would hold its last value.
                var id = member.Parameter(n, kind);
                cells.Add((named(id), () => ModelShots.Render(member.Slot, new Dictionary<string, float> { [id] = 1 }, 500, 700, SheetFrame)));
            }
        }

        return cells;
    }

    /// <summary>
    /// The caller owns the bitmap; Sheet disposes it.
    /// </summary>
    private static SKBitmap Decode(byte[] png) => SKBitmap.Decode(png);

    /// <summary>A grid of cells, each scaled to one width, with its label underneath.</summary>
    private static byte[] Sheet(IReadOnlyList<(string Label, Func<SKBitmap> Draw)> cells, int columns)
    {
        // Each draw fills the slot of its own index, so parallel drawing keeps the pictures in
        // step with their labels.
        var bitmaps = new SKBitmap[cells.Count];
        Parallel.For(0, cells.Count, i => bitmaps[i] = cells[i].Draw());
        try
        {
            // Three cells asked for in seven columns make a sheet three wide; no cells still gives
            // one column, which keeps the division for rows off zero.
            columns = Math.Max(1, Math.Min(columns, cells.Count));
            var cellWidth = columns > 7 ? 200 : 360;
            // The tallest picture after scaling sets the height of every row: a 720 x 400 picture
            // in a 360 cell needs 200. Max throws on an empty array, hence the 1.
            var cellHeight = bitmaps.Length == 0 ? 1 : bitmaps.Max(b => (int)MathF.Ceiling(b.Height * (cellWidth / (float)b.Width)));
            // Rounds up: 15 cells in 7 columns give (15 + 6) / 7 = 3 rows.
            var rows = (cells.Count + columns - 1) / columns;
            var width = Gap + (columns * (cellWidth + Gap));
            var height = Gap + (Math.Max(rows, 1) * (cellHeight + Label + Gap));
            return Fx.Render(width, height, c =>
            {
                c.Clear(new SKColor(0x5A, 0x55, 0x5E));
                using var label = Fx.Fill(SKColors.White);
                using var checker = Fx.Fill(new SKColor(0x6E, 0x69, 0x72));
                for (var i = 0; i < bitmaps.Length; i++)
                {
                    // With 7 columns of 360, cell 8 is column 1 of row 1, so x = 12 + 372 = 384.
                    var x = Gap + (i % columns * (cellWidth + Gap));
                    var y = Gap + (i / columns * (cellHeight + Label + Gap));
                    var h = bitmaps[i].Height * (cellWidth / (float)bitmaps[i].Width);
                    // Squares of 20 pixels behind the picture make its transparent parts visible.
                    // Every second row starts 20 further right, and the last row is cut at the
                    // picture's lower edge.
                    for (var cy = 0; cy < h; cy += 20)
                    {
                        for (var cx = (cy / 20 % 2) * 20; cx < cellWidth; cx += 40)
                        {
                            c.DrawRect(x + cx, y + cy, Math.Min(20, cellWidth - cx), Math.Min(20, h - cy), checker);
                        }
                    }

                    using var image = SKImage.FromBitmap(bitmaps[i]);
                    c.DrawImage(image, new SKRect(x, y, x + cellWidth, y + h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
                    var text = cells[i].Label;
                    var size = 20f;
                    // Shrinks a long label a point at a time, down to 9 at the least; a label
                    // still too wide then runs past its cell.
                    while (size > 9 && Fx.TextWidth(text, Fonts.Sans, size) > cellWidth)
                    {
                        size -= 1;
                    }

                    Fx.Text(c, text, x + (cellWidth / 2f), y + h + 25, Fonts.Sans, size, label);
                }
            });
        }
        finally
        {
            foreach (var b in bitmaps)
            {
                // SKBitmap.Decode returns null for bytes it cannot read, so a slot may be empty.
                b?.Dispose();
            }
        }
    }
}
