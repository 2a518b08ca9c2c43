using System.Numerics;
using Quillex.Engine;

namespace Quillex.Game.Presentation;

/// <summary>
/// A flip-book over a 4 by 4 atlas: it shows the cells row by row, one every <see cref="speed"/>
/// seconds, by moving the material's texture window, and removes its object after the last.
/// It steps after all the frame's updates so it sees where the frame's moves left it.
/// </summary>
public class Explosion : Component, IPoolReset
{
    public const int Cells = 4;

    public int x;
    public int y;
    public float speed = 0.08f;
    public float nextFire;
    public bool end;
    public bool rotate;

    /// <summary>Back to the first cell for a flip-book taken again from the pool.</summary>
    public void ResetForReuse()
    {
        x = y = 0;
        nextFire = 0f;
        end = false;
    }

    protected override void LateUpdate()
    {
        float now = scene.Time;
        if (now > nextFire && !end)
        {
            if (y <= 3)
            {
                if (x <= 4)
                {
                    var r = GetComponent<Renderer>();
                    if (r != null) r.material.mainTextureOffset = new Vector2(x * 0.25f, y * 0.25f);
                    x++;
                    if (x == Cells)
                    {
                        x = 0;
                        y++;
                    }
                }
                nextFire = now + speed;
            }
            else if (x == 0 && y == Cells)
            {
                // The last cell has had its time: the flip-book is over.
                end = true;
                gameObject.Destroy();
                return;
            }
        }
        if (rotate)
        {
            var e = transform.localEulerAngles;
            transform.localEulerAngles = new Vector3(e.X + 2f, e.Y, e.Z);
        }
    }
}
