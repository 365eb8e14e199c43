using Desktop.Tests.Support;
using Engine.Core;
using Game;

namespace Desktop.Tests.Feedback;

/// <summary>
/// Order icons must tell foods apart at the size the bubble draws them: for every pair of foods in the
/// content, their filled silhouettes and their greyscale pictures (over the white bubble) each differ in
/// at least a fifth of the pixels the two foods cover.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class FoodIconTests : IClassFixture<VirtualDisplay>, IDisposable
{
    private const int IconSize = 48;
    private const double LeastDifference = 0.20;

    /// <summary>Grey levels (of 255) by which two pixels must differ to count as different.</summary>
    private const int GreyStep = 26;

    private readonly VirtualDisplay _display;

    public FoodIconTests(VirtualDisplay display)
    {
        _display = display;
        SceneManager.UnloadAll();
    }

    public void Dispose() => SceneManager.UnloadAll();

    [WindowFact]
    public void EveryTwoFoodsOfTheContentHaveIconsThatDifferInShapeAndInGrey()
    {
        using var save = new TempFolder();
        var sheet = save.File("icons.png");
        Assert.True(_display.Display is not null, VirtualDisplay.UnavailableReason() ?? "Xvfb was found but did not start");

        // No frame budget: writing the sheet is the whole run, which ends by itself.
        var result = DesktopExecutable.Run(
            ["--food-icons", sheet, "--save-dir", save.Path],
            new Dictionary<string, string?> { ["DISPLAY"] = _display.Display, ["WAYLAND_DISPLAY"] = null });

        Assert.True(result.ExitCode == 0, result.ToString());
        var foods = FoodIdentifiers(save.File("scene"));
        var picture = PngPicture.Load(sheet);
        Assert.Equal((IconSize * foods.Count, IconSize), (picture.Width, picture.Height));
        var icons = Enumerable.Range(0, foods.Count).Select(i => Icon.Cut(picture, i)).ToList();
        foreach (var (icon, food) in icons.Zip(foods))
        {
            // An empty or a full square is no picture of a food.
            Assert.True(icon.Covered > IconSize * IconSize / 20 && icon.Covered < IconSize * IconSize * 9 / 10, $"{food}: the icon covers {icon.Covered} pixels");
        }

        var failures = new List<string>();
        for (var a = 0; a < icons.Count; a++)
        {
            for (var b = a + 1; b < icons.Count; b++)
            {
                var (shape, grey) = icons[a].DifferenceFrom(icons[b]);
                if (shape < LeastDifference || grey < LeastDifference)
                {
                    failures.Add($"{foods[a]} / {foods[b]}: silhouettes differ in {shape:P0}, greyscale in {grey:P0}");
                }
            }
        }

        Assert.True(failures.Count == 0, string.Join(Environment.NewLine, failures));
    }

    /// <summary>The foods of the content's food database that have an order icon, in database order.</summary>
    private static List<string> FoodIdentifiers(string saveFolder)
    {
        Directory.CreateDirectory(saveFolder);
        var scene = RestaurantFixture.Load(saveFolder);
        var foods = scene.FindFirst<GameManager>()!.foodDatabase;
        Assert.NotEmpty(foods);
        return foods.Where(f => f.foodSprite is not null).Select(f => f.identifier).ToList();
    }

    private sealed class Icon
    {
        private readonly bool[] _filled = new bool[IconSize * IconSize];
        private readonly int[] _grey = new int[IconSize * IconSize];

        public int Covered { get; private set; }

        public static Icon Cut(PngPicture sheet, int index)
        {
            var icon = new Icon();
            for (var y = 0; y < IconSize; y++)
            {
                for (var x = 0; x < IconSize; x++)
                {
                    var p = ((y * sheet.Width) + (index * IconSize) + x) * 4;
                    var alpha = sheet.Pixels[p + 3] / 255.0;
                    // Over the bubble's white, as the player sees it.
                    double Over(int channel) => (sheet.Pixels[p + channel] * alpha) + (255 * (1 - alpha));
                    var i = (y * IconSize) + x;
                    icon._filled[i] = alpha > 0.5;
                    icon._grey[i] = (int)Math.Round((0.299 * Over(0)) + (0.587 * Over(1)) + (0.114 * Over(2)));
                    icon.Covered += icon._filled[i] ? 1 : 0;
                }
            }

            return icon;
        }

        /// <summary>Of the pixels either food covers: the share covered by one only, and the share whose grey differs.</summary>
        public (double Shape, double Grey) DifferenceFrom(Icon other)
        {
            int union = 0, apart = 0, grey = 0;
            for (var i = 0; i < _filled.Length; i++)
            {
                if (!_filled[i] && !other._filled[i])
                {
                    continue;
                }

                union++;
                apart += _filled[i] != other._filled[i] ? 1 : 0;
                grey += Math.Abs(_grey[i] - other._grey[i]) >= GreyStep ? 1 : 0;
            }

            return union == 0 ? (0, 0) : ((double)apart / union, (double)grey / union);
        }
    }
}
