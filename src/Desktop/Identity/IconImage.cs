using Raylib_cs;

namespace Desktop.Identity;

/// <summary>The icon as raylib images: for the window and for the PNG encoder.</summary>
public static class IconImage
{
    /// <summary>A raylib image of the icon at <paramref name="size"/>; the caller unloads it.</summary>
    public static Image Make(int size) => ToImage(IconPicture.Draw(size), size);

    /// <summary>The icon's pixels at every size of <see cref="IconPicture.Sizes"/>: no window needed, so a
    /// worker draws them while the window opens.</summary>
    public static byte[][] DrawAll() => Array.ConvertAll(IconPicture.Sizes, IconPicture.Draw);

    /// <summary>
    /// Gives the open window every size of the icon (<paramref name="pixels"/>, from <see cref="DrawAll"/>), so
    /// the system picks the one it draws (title bar, task switcher). macOS takes its icon from the app bundle
    /// instead and Wayland from the desktop entry; there this does nothing.
    /// </summary>
    public static unsafe void SetOnWindow(byte[][] pixels)
    {
        var images = new Image[IconPicture.Sizes.Length];
        for (var i = 0; i < images.Length; i++)
        {
            images[i] = ToImage(pixels[i], IconPicture.Sizes[i]);
        }

        try
        {
            fixed (Image* first = images)
            {
                Raylib.SetWindowIcons(first, images.Length);
            }
        }
        finally
        {
            foreach (var image in images)
            {
                Raylib.UnloadImage(image);
            }
        }
    }

    private static unsafe Image ToImage(byte[] pixels, int size)
    {
        var image = Raylib.GenImageColor(size, size, Color.Blank);
        new ReadOnlySpan<byte>(pixels).CopyTo(new Span<byte>(image.Data, pixels.Length));
        return image;
    }
}
