/*
 * Records a food icon into a DrawList as two or three flat shapes, picked by the primitive and
 * scaled from a centre and a radius in screen units, with y growing downward. Nothing is drawn
 * here: the list keeps the order of the calls, so each case adds its accent last to have it land
 * on top of the body.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using EngineColor = Engine.Rendering.Color;

namespace Desktop.Rendering;

/// <summary>
/// A flat little picture of a food made of a primitive, for order icons (recorded into a frame's draw list): the same silhouette the 3D food
/// has, in its colour, with its accent colour as the top or topping.
/// </summary>
internal static class FoodPicture
{
    public static void Paint(DrawList list, PrimitiveShape shape, Vector2 c, float r, EngineColor color, EngineColor accent)
    {
        var main = Colors.ToRaylib(color);
        var top = Colors.ToRaylib(accent);
        // A factor below 1 multiplies red, green and blue and keeps alpha, so a channel of 0.5
        // becomes 0.39.
        var shade = Colors.ToRaylib(Colors.Shade(color, 0.78f));
        switch (shape)
        {
            case PrimitiveShape.Cube:
                {
                    var body = new Rectangle(c.X - (r * 0.8f), c.Y - (r * 0.55f), r * 1.6f, r * 1.35f);
                    list.RoundedRectangle(body, 0.25f, 6, main);
                    list.RoundedRectangle(new Rectangle(body.X, body.Y, body.Width, r * 0.45f), 0.5f, 6, top);
                    break;
                }

            case PrimitiveShape.Cylinder:
                {
                    var body = new Rectangle(c.X - (r * 0.8f), c.Y - (r * 0.45f), r * 1.6f, r * 1.1f);
                    // Goes in before the body, which covers its upper half and leaves a darker rim
                    // below. With r = 20 the body runs from c.Y - 9 to c.Y + 13, the centres of
                    // the two ellipses.
                    list.Ellipse((int)c.X, (int)(c.Y + (r * 0.65f)), r * 0.8f, r * 0.3f, shade);
                    list.Rectangle(body, main);
                    list.Ellipse((int)c.X, (int)(c.Y - (r * 0.45f)), r * 0.8f, r * 0.3f, top);
                    break;
                }

            case PrimitiveShape.Cone:
                // Apex, bottom left, bottom right is counter-clockwise on screen; raylib culls a
                // triangle wound the other way.
                list.Triangle(new Vector2(c.X, c.Y - r), new Vector2(c.X - (r * 0.8f), c.Y + (r * 0.8f)), new Vector2(c.X + (r * 0.8f), c.Y + (r * 0.8f)), main);
                list.Circle(new Vector2(c.X, c.Y - (r * 0.55f)), r * 0.28f, top);
                break;
            case PrimitiveShape.Torus:
                list.Ring(c, r * 0.36f, r * 0.95f, 0, 360, 40, main);
                // Sweeps 320 degrees, so a 40 degree gap shows the body colour.
                list.Ring(c, r * 0.42f, r * 0.82f, 200, 520, 40, top);
                break;
            case PrimitiveShape.Capsule:
                list.RoundedRectangle(new Rectangle(c.X - (r * 0.95f), c.Y - (r * 0.45f), r * 1.9f, r * 0.9f), 1f, 10, main);
                list.RoundedRectangle(new Rectangle(c.X - (r * 0.7f), c.Y - (r * 0.3f), r * 1.4f, r * 0.25f), 1f, 8, top);
                break;
            case PrimitiveShape.Plane:
                list.Ellipse((int)c.X, (int)c.Y, r, r * 0.45f, main);
                list.Ellipse((int)c.X, (int)(c.Y - (r * 0.08f)), r * 0.7f, r * 0.28f, top);
                break;
            // Also takes PrimitiveShape.None, so an icon is recorded for any value.
            default:
                list.Circle(c, r * 0.85f, main);
                list.Circle(new Vector2(c.X - (r * 0.28f), c.Y - (r * 0.3f)), r * 0.22f, top);
                break;
        }
    }
}
