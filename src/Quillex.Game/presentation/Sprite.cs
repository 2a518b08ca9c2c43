using Quillex.Engine;

namespace Quillex.Game.Presentation;

/// <summary>
/// The display object that is also an event source: a design position (480x800, y down), an
/// opacity pushed down to every renderer below it, a clockwise rotation, a uniform scale, a
/// visibility flag tied to its touch collider, and the enter-frame handler called by name.
/// <para>
/// Nothing here is virtual on purpose: a subclass declares its own <c>init</c>, <c>Dispose</c> and
/// handlers with <c>new</c> and calls these explicitly. Named sending finds the most derived
/// operation of a name, so a timer that sends "Dispose" reaches the subclass's one.
/// </para>
/// The enter-frame step runs in the per-frame update, which is sealed so that no subclass can
/// switch it off by forgetting a base call; per-frame work of a subclass belongs in an
/// enter-frame handler.
/// </summary>
public class Sprite : EventDispatcher, IPoolReset
{
    internal readonly DisplayCore Core = new();

    /// <summary>A display object taken again from a pool starts without the last run's enter-frame handler.</summary>
    public void ResetForReuse() => Core.ResetForReuse();

    /// <summary>Opacity last applied through <see cref="alpha"/>, <see cref="visible"/> or a subclass.</summary>
    public float _alpha { get => Core._alpha; set => Core._alpha = value; }

    /// <summary>An enter-frame handler is installed.</summary>
    public bool Runing { get => Core.Runing; set => Core.Runing = value; }

    /// <summary>Game time of the last enter-frame call; 0 means not started.</summary>
    public float LastTime { get => Core.LastTime; set => Core.LastTime = value; }

    /// <summary>Minimum interval between two enter-frame calls, seconds.</summary>
    public float DalayTime { get => Core.DalayTime; set => Core.DalayTime = value; }

    public string? UpdateHandle { get => Core.UpdateHandle; set => Core.UpdateHandle = value; }

    public ParamTable? UpdatePara { get => Core.UpdatePara; set => Core.UpdatePara = value; }

    /// <summary>Suspends enter-frame calls without removing the handler.</summary>
    public bool PauseRuning { get => Core.PauseRuning; set => Core.PauseRuning = value; }

    public float _x { get => Core._x; set => Core._x = value; }

    public float _y { get => Core._y; set => Core._y = value; }

    /// <summary>Degrees, clockwise on screen.</summary>
    public float _rotation { get => Core._rotation; set => Core._rotation = value; }

    /// <summary>Design x; reads back what was set, not where a tween has since moved the object.</summary>
    public float x { get => Core._x; set => Core.SetX(this, value); }

    public float y { get => Core._y; set => Core.SetY(this, value); }

    /// <summary>Stores the design y without moving the object; the next <see cref="x"/> write uses it.</summary>
    public float Y { get => Core._y; set => Core._y = value; }

    public float rotation { get => Core._rotation; set => Core.SetRotation(this, value); }

    public float alpha { get => Core._alpha; set => Core.SetAlpha(this, value); }

    public bool visible { get => Core._alpha > 0f; set => Core.SetVisible(this, value); }

    public float scale { get => DisplayCore.GetScale(this); set => DisplayCore.SetScale(this, value); }

    protected sealed override void Update() => Core.Frame(this);

    /// <summary>Nothing to set up at this level; subclasses' own <c>init</c> does the work.</summary>
    public void init() { }

    /// <summary>World position from centred coordinates (design pixels, y up); z is always 0.</summary>
    public void SetPostion(float x, float y) => DisplayCore.SetPostion(this, x, y);

    public void SetLocalPostion(float x, float y) => DisplayCore.SetLocalPostion(this, x, y);

    /// <summary>Places the object at a design point (origin top-left, y down).</summary>
    public void SetFlashPostion(float x, float y) => Core.SetFlashPostion(this, x, y);

    public void SetFlashRotation() => Core.SetFlashRotation(this);

    /// <summary>Sets opacity on <paramref name="target"/> and everything below it; <see cref="_alpha"/> is left alone.</summary>
    public void alphaTo(GameObject target, float a) => DisplayCore.alphaTo(target, a);

    public void onEnterFrame(string updateHandle, ParamTable? updatePara = null) => Core.onEnterFrame(updateHandle, updatePara);

    public void RemoveEnterFrame() => Core.RemoveEnterFrame();

    public bool isRunning() => Core.Runing;

    public void DoEnterEvent() => Core.DoEnterEvent(this);

    /// <summary>Stops the handler and destroys the object with everything beneath it.</summary>
    public void Dispose() => Core.Dispose(this);
}
