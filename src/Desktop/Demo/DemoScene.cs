/*
 * Builds a complete scene in code and returns it. Build places the camera, the solid floor and
 * mat, some scenery and the draggable box with its icon, then hands the box's DemoDrag to
 * BuildCanvas. That method ties the screen to the scene: the drop counter label is given to
 * DemoDrag, the button calls back into it, and a DemoTimer drives the two fills. Shape, Widget and
 * Label create the objects with their common components, and the callers add whatever is
 * particular to one of them.
 */
using System.Numerics;
using Engine;

namespace Desktop.Demo;

/// <summary>
/// A small scene that exercises the whole host until the restaurant exists: a camera, a floor, a few lit
/// shapes, a blue box to drag that falls under gravity, an icon over it, a label, a button and two fills.
/// </summary>
public static class DemoScene
{
    private static readonly Color Ink = new(0.24f, 0.21f, 0.3f);

    public static Scene Build(int seed, Log log, KeyValueStore store)
    {
        var scene = new Scene("demo", seed, log, store);

        var camera = scene.CreateObject("Main Camera").AddComponent<Engine.Camera>();
        camera.fieldOfView = 42f;
        camera.background = new Color(0.74f, 0.86f, 0.94f);
        camera.Transform.Position = new Vector3(0, 7.2f, -8.2f);
        // Aims from the current position, so the position has to be set first.
        camera.Transform.LookAt(new Vector3(0, 0.4f, 0.9f));

        // Centred at -0.15 and 0.3 thick, the floor has its top at height 0, which the other
        // heights count from. The mat spans 0 to 0.06 in the same way.
        var floor = Shape(scene, "Floor", PrimitiveShape.Cube, new Vector3(0, -0.15f, 1), new Vector3(11, 0.3f, 8), new Color(0.97f, 0.9f, 0.8f));
        floor.GetComponent<MeshRenderer>()!.castShadow = false;
        // Shape sizes only the mesh, so the collider repeats the same figures; change both
        // together or the box will land above or below the visible surface.
        floor.AddComponent<BoxCollider>().size = new Vector3(11, 0.3f, 8);
        var mat = Shape(scene, "Mat", PrimitiveShape.Cube, new Vector3(0, 0.03f, 0.6f), new Vector3(3.4f, 0.06f, 3.4f), new Color(0.86f, 0.76f, 0.66f));
        mat.GetComponent<MeshRenderer>()!.castShadow = false;
        mat.AddComponent<BoxCollider>().size = new Vector3(3.4f, 0.06f, 3.4f);

        // Half the height as y stands a shape on the floor: 1.1 / 2 = 0.55 here, 0.6 for the cone,
        // 0.8 for the capsule. These shapes get no collider, so the falling box and the drag ray
        // pass through them.
        Shape(scene, "Sphere", PrimitiveShape.Sphere, new Vector3(3.2f, 0.55f, 0.3f), new Vector3(1.1f), new Color(1f, 0.56f, 0.5f));
        Shape(scene, "Cylinder", PrimitiveShape.Cylinder, new Vector3(-3.2f, 0.55f, 0.3f), new Vector3(1f, 1.1f, 1f), new Color(0.38f, 0.76f, 0.72f));
        Shape(scene, "Cone", PrimitiveShape.Cone, new Vector3(2.3f, 0.6f, 2.9f), new Vector3(1f, 1.2f, 1f), new Color(1f, 0.83f, 0.4f));
        Shape(scene, "Torus", PrimitiveShape.Torus, new Vector3(-2.3f, 0.16f, 2.9f), new Vector3(1.3f), new Color(0.96f, 0.6f, 0.76f));
        var capsule = Shape(scene, "Capsule", PrimitiveShape.Capsule, new Vector3(0, 0.8f, 3.6f), new Vector3(0.75f, 1.6f, 0.75f), new Color(0.7f, 0.63f, 0.92f));
        capsule.AddComponent<Animator>().SetTrigger("Idle");
        capsule.GetComponent<MeshRenderer>()!.outline = true;

        var box = Shape(scene, "Box", PrimitiveShape.Cube, new Vector3(0, 4f, 0.6f), Vector3.One, new Color(0.43f, 0.64f, 0.96f));
        box.GetComponent<MeshRenderer>()!.outline = true;
        // DemoDrag needs this collider for its raycast to hit the box, and the Rigidbody to switch
        // gravity off while carrying and on again at release.
        box.AddComponent<BoxCollider>();
        box.AddComponent<Rigidbody>();
        var drag = box.AddComponent<DemoDrag>();
        // Matches the starting position, so the button brings the box back over the middle of the
        // mat; the component's default has z = 0 instead of 0.6.
        drag.dropPoint = new Vector3(0, 4f, 0.6f);

        // As a child of the box the icon moves with it. Its centre is 1.05 above the box's centre,
        // which is 0.55 above the top face of the unit cube.
        var icon = scene.CreateObject("Box Icon", box.Transform);
        icon.Transform.LocalPosition = new Vector3(0, 1.05f, 0);
        icon.AddComponent<RectTransform>().size = new Vector2(54, 54);
        var iconImage = icon.AddComponent<Image>();
        // Needed for the icon to show at all: outside a canvas, CanvasRenderer draws only images
        // that follow the world.
        iconImage.followWorld = true;
        iconImage.sprite = new Sprite { id = "demo-icon", shape = SpriteShape.Icon, color = new Color(1, 1, 1, 0.95f), outline = new Color(0.43f, 0.64f, 0.96f), iconPrimitive = PrimitiveShape.Torus, iconColor = new Color(0.93f, 0.7f, 0.45f), iconAccent = new Color(0.96f, 0.5f, 0.7f) };

        BuildCanvas(scene, drag);
        return scene;
    }

    private static void BuildCanvas(Scene scene, DemoDrag drag)
    {
        var canvasObject = scene.CreateObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var root = canvasObject.AddComponent<RectTransform>();
        // Stretched both ways so that the widgets' anchors refer to the whole canvas.
        root.stretchX = true;
        root.stretchY = true;

        var panel = Widget(scene, "Title", canvasObject.Transform, new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 22), new Vector2(620, 70));
        var panelImage = panel.AddComponent<Image>();
        panelImage.sprite = new Sprite { id = "panel", shape = SpriteShape.RoundedRect };
        panelImage.color = new Color(1, 1, 1, 0.88f);
        var title = Label(scene, "Title Text", panel.Transform, "Drag the blue box, then let it fall", 28, Ink, bold: true);
        // A transparent shadow is below DrawLabel's alpha threshold, so the title is drawn once,
        // without a shadow.
        title.shadow = Color.Clear;

        var cash = Widget(scene, "Cash", canvasObject.Transform, new Vector2(0, 0), new Vector2(0, 0), new Vector2(24, 22), new Vector2(230, 70));
        var cashImage = cash.AddComponent<Image>();
        cashImage.sprite = new Sprite { id = "pill", shape = SpriteShape.RoundedRect };
        cashImage.color = new Color(0.24f, 0.21f, 0.3f, 0.78f);
        var coin = Widget(scene, "Coin", cash.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(12, 0), new Vector2(50, 50));
        coin.AddComponent<Image>().sprite = new Sprite { id = "coin", shape = SpriteShape.Coin, color = new Color(1f, 0.8f, 0.28f), glyph = "$", glyphColor = new Color(0.62f, 0.42f, 0.08f) };
        // The coin covers 12 to 62 across the pill, so starting at 74 leaves a gap of 12, and the
        // label ends at 224, inside the width of 230.
        var count = Widget(scene, "Drops", cash.Transform, new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(74, 0), new Vector2(150, 50));
        var countLabel = count.AddComponent<TextLabel>();
        // DemoDrag writes the counter only when the box is released, so the text before the first
        // drop has to come from here.
        countLabel.text = "0 drops";
        countLabel.fontSize = 30;
        countLabel.bold = true;
        countLabel.alignment = TextAlign.Left;
        drag.counter = countLabel;

        var timer = Widget(scene, "Timer", canvasObject.Transform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-24, 22), new Vector2(84, 84));
        timer.AddComponent<Image>().sprite = new Sprite { id = "dial", shape = SpriteShape.Circle, color = new Color(1, 1, 1, 0.9f) };
        // A child is painted after its parent, which puts the fill on top of the dial. At 68
        // within 84 it leaves a rim of 8 all round.
        var dial = Widget(scene, "Timer Fill", timer.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(68, 68));
        var dialImage = dial.AddComponent<Image>();
        dialImage.sprite = new Sprite { id = "dial-fill", shape = SpriteShape.Circle, color = new Color(0.42f, 0.76f, 0.56f) };
        dialImage.fillMethod = FillMethod.Radial;

        // The timer reaches from 24 to 108 in from the right edge, so an offset of 124 leaves a
        // gap of 16 between it and the bar.
        var bar = Widget(scene, "Bar", canvasObject.Transform, new Vector2(1, 0), new Vector2(1, 0), new Vector2(-124, 50), new Vector2(200, 26));
        bar.AddComponent<Image>().sprite = new Sprite { id = "bar-back", shape = SpriteShape.RoundedRect, color = new Color(1, 1, 1, 0.75f) };
        var barFill = Widget(scene, "Bar Fill", bar.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 26));
        var barImage = barFill.AddComponent<Image>();
        barImage.sprite = new Sprite { id = "bar-fill", shape = SpriteShape.RoundedRect, color = new Color(1f, 0.62f, 0.4f) };
        barImage.fillMethod = FillMethod.Horizontal;

        // Sets both fill amounts on every update, in opposite directions: 2 seconds into the
        // 5-second period the dial is at 0.6 and the bar at 0.4.
        var timerDriver = canvasObject.AddComponent<DemoTimer>();
        timerDriver.radial = dialImage;
        timerDriver.bar = barImage;

        var buttonObject = Widget(scene, "Drop Button", canvasObject.Transform, new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -30), new Vector2(300, 78));
        var buttonImage = buttonObject.AddComponent<Image>();
        buttonImage.sprite = new Sprite { id = "button", shape = SpriteShape.RoundedRect, color = new Color(1f, 0.6f, 0.38f), outline = new Color(0.85f, 0.42f, 0.24f) };
        buttonImage.raycastTarget = true;
        var button = buttonObject.AddComponent<Button>();
        button.target = drag;
        // The button holds its operation as a target and a method name; nameof keeps that string
        // right when the method is renamed.
        button.method = nameof(DemoDrag.DropAgain);
        // Being a child of the button, the text takes on its hover and pressed look through
        // DrawTree.
        Label(scene, "Drop Button Text", buttonObject.Transform, "Drop it again", 30, Color.White, bold: true);
    }

    private static SceneObject Shape(Scene scene, string name, PrimitiveShape shape, Vector3 position, Vector3 size, Color color)
    {
        var obj = scene.CreateObject(name);
        obj.Transform.Position = position;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.shape = shape;
        renderer.size = size;
        // The id is the lower-cased object name, "Floor" giving "floor", so two shapes of the same
        // name would have materials with the same id.
        renderer.materials.Add(new Material { id = name.ToLowerInvariant(), color = color });
        return obj;
    }

    /// <summary>
    /// Creates a fixed-size widget placed against a point of its parent. Callers give anchor and
    /// pivot the same value, so the offset is measured between matching points: with both at (1,
    /// 0), an x of -24 leaves 24 between the two right edges. Offsets are therefore positive from a
    /// 0 edge and negative from a 1 edge.
    /// </summary>
    private static SceneObject Widget(Scene scene, string name, Transform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var obj = scene.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.anchor = anchor;
        rect.pivot = pivot;
        rect.anchoredPosition = position;
        rect.size = size;
        return obj;
    }

    private static TextLabel Label(Scene scene, string name, Transform parent, string text, float size, Color color, bool bold)
    {
        var obj = scene.CreateObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        // Stretching gives the label its parent's rectangle, so the text is aligned within the
        // whole panel or button and needs no size of its own.
        rect.stretchX = true;
        rect.stretchY = true;
        var label = obj.AddComponent<TextLabel>();
        label.text = text;
        label.fontSize = size;
        label.color = color;
        label.bold = bold;
        return label;
    }
}
