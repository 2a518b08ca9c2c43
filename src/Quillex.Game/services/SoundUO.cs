namespace Quillex.Game.Services;

/// <summary>One sound id whose repeats are being held back, and since when.</summary>
public class SoundUO
{
    public int id;
    /// <summary>Game time at which the sound played.</summary>
    public float lastTime;
    /// <summary>Seconds for which further plays of the id are held back.</summary>
    public float waitTime;

    public SoundUO() { }

    public SoundUO(int id, float lastTime, float waitTime)
    {
        this.id = id;
        this.lastTime = lastTime;
        this.waitTime = waitTime;
    }
}
