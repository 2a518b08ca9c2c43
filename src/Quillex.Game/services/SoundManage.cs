using Quillex.Engine;

namespace Quillex.Game.Services;

/// <summary>
/// The effect player. Callers name a sound by its id in <see cref="GameConfig"/>, a volume for
/// this one play and a repeat wait; clips fire as one-shots so effects overlap freely.
/// </summary>
public class SoundManage : SoundBase
{
    public AudioClip? HighScoreClip;
    public AudioClip? BubbleClip;
    public AudioClip?[] FireBomb = new AudioClip?[3];
    public AudioClip? SelectClip;
    public AudioClip? PopPieceClip;
    public AudioClip? LandClip;
    public AudioClip? PassClip;
    public AudioClip? BounsTimeClip;
    public AudioClip? BombClip;
    public AudioClip? RowBombClip;
    public AudioClip? AddScoreClip;
    public AudioClip? GameOverClip;
    public AudioClip? ErrorClip;
    public AudioClip? CheerClip;
    public AudioClip? PassBeforeClip;

    /// <summary>Plays sound <paramref name="SoundId"/> at volume <paramref name="v"/>; <paramref name="wait"/> &gt; 0 holds back repeats that long.</summary>
    public void PlaySound(int SoundId, float v, float wait)
    {
        var clip = ClipFor(SoundId);
        if (clip == null) return;
        Play(clip, v, wait, SoundId);
    }

    public void Play(AudioClip SoundClip, float v, float wait, int SoundId)
    {
        if (wait <= 0f)
        {
            Source?.PlayOneShot(SoundClip, v);
            return;
        }
        if (CheckSoundById(SoundId, wait)) Source?.PlayOneShot(SoundClip, v);
    }

    /// <summary>The clip of a sound id; unknown ids have none.</summary>
    public AudioClip? ClipFor(int SoundId)
    {
        // The ids are fields, not constants, so this cannot be a switch.
        if (SoundId == GameConfig.HighScoreClip) return HighScoreClip;
        if (SoundId == GameConfig.BubbleClip) return BubbleClip;
        if (SoundId == GameConfig.Firebomb1Clip || SoundId == GameConfig.Firebomb2Clip || SoundId == GameConfig.Firebomb3Clip)
        {
            int i = SoundId - GameConfig.Firebomb1Clip;
            return i >= 0 && i < FireBomb.Length ? FireBomb[i] : null;
        }
        if (SoundId == GameConfig.SelectClip) return SelectClip;
        if (SoundId == GameConfig.PopPieceClip) return PopPieceClip;
        if (SoundId == GameConfig.LandClip) return LandClip;
        if (SoundId == GameConfig.PassClip) return PassClip;
        if (SoundId == GameConfig.BounsTimeClip) return BounsTimeClip;
        if (SoundId == GameConfig.BombClip) return BombClip;
        if (SoundId == GameConfig.RowBombClip) return RowBombClip;
        if (SoundId == GameConfig.AddScoreClip) return AddScoreClip;
        if (SoundId == GameConfig.GameOverClip) return GameOverClip;
        if (SoundId == GameConfig.ErrorClip) return ErrorClip;
        if (SoundId == GameConfig.CheerClip) return CheerClip;
        if (SoundId == GameConfig.PassBeforeClip) return PassBeforeClip;
        return null;
    }

    /// <summary>Assigns every clip field from the game's sound files.</summary>
    public void LoadClips(ResourceLoader res)
    {
        HighScoreClip = res.LoadClip(SoundFiles.HighScore);
        BubbleClip = res.LoadClip(SoundFiles.Bubble);
        FireBomb = new[]
        {
            res.LoadClip(SoundFiles.Firework1),
            res.LoadClip(SoundFiles.Firework2),
            res.LoadClip(SoundFiles.Firework3),
        };
        SelectClip = res.LoadClip(SoundFiles.Select);
        PopPieceClip = res.LoadClip(SoundFiles.PopPiece);
        LandClip = res.LoadClip(SoundFiles.Land);
        PassClip = res.LoadClip(SoundFiles.Pass);
        BounsTimeClip = res.LoadClip(SoundFiles.BounsTime);
        BombClip = res.LoadClip(SoundFiles.Bomb);
        RowBombClip = res.LoadClip(SoundFiles.RowBomb);
        AddScoreClip = res.LoadClip(SoundFiles.AddScore);
        GameOverClip = res.LoadClip(SoundFiles.GameOver);
        ErrorClip = res.LoadClip(SoundFiles.Error);
        CheerClip = res.LoadClip(SoundFiles.Cheer);
        PassBeforeClip = res.LoadClip(SoundFiles.PassBefore);
    }
}
