using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Dev;

/// <summary>
/// A small scene made from the kit, shown by the window with <c>--demo</c> (and until the game's own
/// start exists): pieces that bob, spin, fade and turn over, an additive glow, a lamp, and a button
/// that lights the lamp when released. It runs the whole path from the engine to the pixels and back
/// from a click, so the window's own test has something real to press and look at.
/// </summary>
public static class DemoScene
{
    public const float ButtonDesignX = 240, ButtonDesignY = 600;
    public const float LampDesignX = 240, LampDesignY = 400;

    public static void Build(Scene scene, GameOptions options)
    {
        var res = scene.Resources;

        var camObj = new GameObject(scene, "Main Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.orthographicSize = CoordinateSystem.Game_Height * 0.5f;
        cam.aspect = CoordinateSystem.Game_Width / CoordinateSystem.Game_Height;
        cam.backgroundColor = new Color(0.10f, 0.08f, 0.20f);

        var root = new GameObject(scene, "Demo");
        var controller = root.AddComponent<DemoController>();

        if (Exists(res, "images/pages/background", ".png"))
            Picture(scene, root, "Background", res.LoadPicture("images/pages/background"), 240, 400, "Background", 0);

        // A row of pieces, each moved by the tweening component in its own way.
        for (int i = 0; i < 6; i++)
        {
            var piece = Picture(scene, root, "Piece" + i, res.LoadPicture("images/pieces/piece_" + i), 65 + i * 70, 170, "Candy", 0);
            var go = piece.gameObject;
            float delay = i * 0.15f;
            switch (i % 3)
            {
                case 0:
                    Tween.MoveTo(go, ParamTable.Of("y", go.transform.position.Y - 0.3f, "time", 0.8f, "delay", delay, "easeType", "easeInOutSine", "looptype", "pingPong"));
                    break;
                case 1:
                    Tween.RotateTo(go, ParamTable.Of("z", 360f, "time", 2f, "delay", delay, "easeType", "linear", "looptype", "loop"));
                    break;
                default:
                    Tween.FadeTo(go, ParamTable.Of("alpha", 0.25f, "time", 0.9f, "delay", delay, "easeType", "linear", "looptype", "pingPong"));
                    break;
            }
        }

        // A piece that turns over about its x axis, and a mirrored one beside it.
        var card = Picture(scene, root, "Card", res.LoadPicture("images/pieces/piece_5"), 90, 290, "Candy", 0);
        card.gameObject.AddComponent<DemoTurnOver>();
        var mirrored = Picture(scene, root, "Mirrored", res.LoadPicture("images/pieces/piece_1"), 390, 290, "Candy", 0);
        mirrored.GetComponent<SpriteRenderer>()!.flipX = true;

        // The lamp: dim until the button is released, then lit with a glow behind it.
        var glow = Picture(scene, root, "Glow", res.LoadPicture("images/pieces/piece_select"), LampDesignX, LampDesignY, "Effect", 0);
        var glowRenderer = glow.GetComponent<SpriteRenderer>()!;
        glowRenderer.material.blend = BlendMode.Additive;
        glow.transform.localScale = new Vector3(1.6f, 1.6f, 1f);
        glow.gameObject.SetActive(false);
        var lamp = Picture(scene, root, "Lamp", res.LoadPicture("images/pieces/piece_2"), LampDesignX, LampDesignY, "Effect", 1);
        lamp.transform.localScale = new Vector3(1.6f, 1.6f, 1f);
        lamp.GetComponent<SpriteRenderer>()!.color = DemoController.LampOff;

        // The button, from the kit: a picture, a collider of its size and the press feedback.
        var buttonPicture = Exists(res, "images/menu/btn_play", ".png") ? res.LoadPicture("images/menu/btn_play") : res.LoadPicture("images/pieces/piece_4");
        var buttonSprite = Picture(scene, root, "DemoButton", buttonPicture, ButtonDesignX, ButtonDesignY, "UI", 0);
        var box = buttonSprite.gameObject.AddComponent<BoxCollider2D>();
        var size = buttonSprite.GetComponent<SpriteRenderer>()!.Size;
        box.size = new Vector2(size.X, size.Y);
        var button = buttonSprite.gameObject.AddComponent<GameButton>();
        button.Anim_type = 0;
        button.PressAlpha = 0.6f;

        TextRenderer? counter = null;
        if (Exists(res, "images/fonts/ui", ".json") && Exists(res, "images/fonts/ui", ".png"))
        {
            var font = res.LoadFont("images/fonts/ui");
            if (font != null)
            {
                var label = new GameObject(scene, "Counter", root.transform);
                label.transform.position = new Vector3(0f, (400f - 720f) / 100f, 0f);
                counter = label.AddComponent<TextRenderer>();
                counter.font = font;
                counter.lineHeight = 0.36f;
                counter.sortingLayerName = "UI";
                counter.text = "clicks: 0";
            }
        }

        var audio = root.AddComponent<AudioSource>();
        var click = Exists(res, "sounds/select", ".wav") ? res.LoadClip("sounds/select") : null;

        controller.Wire(button, lamp.GetComponent<SpriteRenderer>()!, glow.gameObject, counter, audio, click);
    }

    private static bool Exists(ResourceLoader res, string path, string extension) => res.FileFor(path, extension) != null;

    private static Sprite Picture(Scene scene, GameObject parent, string name, Picture? picture, float designX, float designY, string layer, int order)
    {
        var obj = new GameObject(scene, name, parent.transform);
        var sr = obj.AddComponent<SpriteRenderer>();
        sr.sprite = picture;
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        var sprite = obj.AddComponent<Sprite>();
        sprite.SetFlashPostion(designX, designY);
        return sprite;
    }
}
