namespace Quillex.Engine.Core;

/// <summary>
/// A small animation state controller: bool parameters and triggers. What a trigger plays is a
/// clip given by the scene data, a function from the time since the trigger to the pose of the
/// object, run for the clip's length.
/// </summary>
public sealed class Animator : Component
{
    public sealed class Clip
    {
        public Clip(float length, Action<GameObject, float> pose)
        {
            Length = length; Pose = pose;
        }
        public float Length { get; }
        /// <summary>Sets the pose for a time in [0, Length].</summary>
        public Action<GameObject, float> Pose { get; }
    }

    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Clip> _triggers = new(StringComparer.Ordinal);
    private Clip? _playing;
    private float _startedAt;

    public string? CurrentTrigger { get; private set; }

    public void AddTrigger(string name, Clip clip) => _triggers[name] = clip;

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    public void SetTrigger(string name)
    {
        CurrentTrigger = name;
        if (!_triggers.TryGetValue(name, out var clip))
        {
            scene.Log.Once("anim:" + name + gameObject.name, LogLevel.Warning, $"'{gameObject.name}' has no animation for trigger '{name}'");
            return;
        }
        _playing = clip;
        _startedAt = scene.Time;
        clip.Pose(gameObject, 0);
    }

    public bool IsPlaying => _playing != null;

    protected override void Update()
    {
        if (_playing == null) return;
        float t = scene.Time - _startedAt;
        if (t >= _playing.Length)
        {
            _playing.Pose(gameObject, _playing.Length);
            _playing = null;
            return;
        }
        _playing.Pose(gameObject, t);
    }
}
