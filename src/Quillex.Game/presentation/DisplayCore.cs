using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Presentation;

/// <summary>
/// The state and behaviour that <see cref="Sprite"/> and <see cref="BaseSprite"/> share. One of
/// the two is an event source and the other is not, so they cannot share a base class; both keep
/// one of these and forward to it, so the rules live in exactly one place.
/// </summary>
internal sealed class DisplayCore
{
    public const float DefaultDalayTime = 0.018f;

    /// <summary>A display object taken again from a pool: no handler of the last run, not paused, opaque.</summary>
    public void ResetForReuse()
    {
        RemoveEnterFrame();
        PauseRuning = false;
        _alpha = 1f;
    }

    public float _alpha = 1f;
    public bool Runing;
    public float LastTime;
    public float DalayTime = DefaultDalayTime;
    public string? UpdateHandle;
    public ParamTable? UpdatePara;
    public bool PauseRuning;
    public float _x;
    public float _y;
    public float _rotation;

    /// <summary>Called from the owner's per-frame update.</summary>
    public void Frame(Component owner)
    {
        if (Runing && !PauseRuning) DoEnterEvent(owner);
    }

    public void DoEnterEvent(Component owner)
    {
        float now = owner.scene.Time;
        if (LastTime == 0f) LastTime = now;
        if (now - LastTime < DalayTime) return;
        LastTime = now;
        var handle = UpdateHandle;
        if (handle == null) return;
        var para = UpdatePara;
        var receiver = owner.gameObject;
        if (para != null && para.TryGetValue("target", out var target))
        {
            // The table may point the handler at another display object (a page driving its children).
            receiver = target switch
            {
                Component c => c.gameObject,
                GameObject g => g,
                _ => receiver,
            };
            if (!receiver.IsAlive()) return;
        }
        receiver.SendMessage(handle, para);
    }

    public void onEnterFrame(string updateHandle, ParamTable? updatePara)
    {
        LastTime = 0f;
        UpdateHandle = updateHandle;
        UpdatePara = updatePara;
        Runing = true;
    }

    public void RemoveEnterFrame()
    {
        Runing = false;
        UpdateHandle = null;
        UpdatePara = null;
    }

    public void Dispose(Component owner)
    {
        RemoveEnterFrame();
        owner.gameObject.Destroy();
    }

    public static void SetPostion(Component owner, float x, float y) =>
        owner.transform.position = new Vector3(x / 100f, y / 100f, 0f);

    public static void SetLocalPostion(Component owner, float x, float y) =>
        owner.transform.localPosition = new Vector3(x / 100f, y / 100f, 0f);

    public void SetFlashPostion(Component owner, float x, float y)
    {
        _x = x;
        _y = y;
        SetPostion(owner, CoordinateSystem.FlashXToCentredX(x), CoordinateSystem.FlashYToCentredY(y));
    }

    public void SetX(Component owner, float value)
    {
        _x = value;
        SetFlashPostion(owner, value, _y);
    }

    public void SetY(Component owner, float value)
    {
        _y = value;
        SetFlashPostion(owner, _x, value);
    }

    public void SetRotation(Component owner, float value)
    {
        _rotation = value;
        SetFlashRotation(owner);
    }

    public void SetFlashRotation(Component owner)
    {
        if (float.IsNaN(_rotation))
        {
            owner.scene.Log.Debug("is Nan============" + _rotation);
            return;
        }
        // Design rotations turn clockwise on screen; the engine's z turns anticlockwise.
        owner.transform.eulerAngles = new Vector3(0f, 0f, -_rotation);
    }

    public void SetAlpha(Component owner, float value)
    {
        _alpha = value;
        alphaTo(owner.gameObject, value);
    }

    public void SetVisible(Component owner, bool value)
    {
        if (value)
        {
            if (_alpha != 1f)
            {
                _alpha = 1f;
                alphaTo(owner.gameObject, 1f);
            }
            var col = owner.GetComponent<Collider2D>();
            if (col != null) col.enabled = true;
            return;
        }
        if (_alpha == 0f) return;
        _alpha = 0f;
        alphaTo(owner.gameObject, 0f);
        var c = owner.GetComponent<Collider2D>();
        if (c != null) c.enabled = false;
    }

    public static float GetScale(Component owner) => owner.transform.localScale.X;

    public static void SetScale(Component owner, float value) => owner.transform.localScale = new Vector3(value, value, value);

    /// <summary>Opacity goes down the whole tree, deepest first, and replaces any tint with white.</summary>
    public static void alphaTo(GameObject target, float a)
    {
        var tr = target.transform;
        for (int i = 0; i < tr.childCount; i++) alphaTo(tr.GetChild(i).gameObject, a);
        var r = target.GetComponent<Renderer>();
        if (r == null) return;
        var materials = r.materials;
        var m = materials.Length > 0 ? materials[0] : r.material;
        m.color = new Color(1f, 1f, 1f, a);
    }
}
