using Cellarium.App;
using Engine;
using OrvikMethod;

namespace Cellarium.WorldScene;

/// <summary>
/// Plays the world's short sounds at their points: clips are loaded once from "Music/", players are pooled, and a
/// request is dropped while sound is off, when its point is far from the camera, or when enough is heard already
/// (<see cref="MaxVoices"/>, <see cref="MaxStartsPerFrame"/>): a thousand cells placed at once would otherwise start a
/// thousand voices in one frame, which costs the frame far more than the sound is worth and can run the device out
/// of voices.
/// </summary>
public class AudioController : Component
{
    /// <summary>A sound request: the clip's name, the world point and the volume (0..1).</summary>
    public struct AudioPlayData
    {
        public string name;
        public Vector2 position;
        public float volume;

        public AudioPlayData(string name, Vector2 position, float volume)
        {
            this.name = name;
            this.position = position;
            this.volume = volume;
        }
    }

    public static readonly string AudioCellDeath = "cellDeath";

    /// <summary>Requests farther than this from the camera (in the plane) are not played.</summary>
    public const float HearingDistance = 50f;

    public const string MusicFolder = "Music/";

    /// <summary>Sounds heard at once at most; more are not told apart anyway.</summary>
    public const int MaxVoices = 16;

    /// <summary>Sounds started in one frame at most: more starting together sound as one.</summary>
    public const int MaxStartsPerFrame = 4;

    private int startFrame = -1;
    private int startsThisFrame;

    public Dictionary<string, AudioClip> audios = new(StringComparer.Ordinal);
    public GameObjectPool? pool;
    public bool OpenAudio = true;

    private MessageManager? bus;
    private Action<AudioPlayData>? onPlay;
    private Action<bool>? onActivate;

    /// <summary>
    /// The sound controller of a scene: an object whose first child is the player template (an audio source with an
    /// <see cref="AudioItem"/>), the way the pool expects it.
    /// </summary>
    public static AudioController Create(SceneObject? parent = null)
    {
        var obj = parent == null ? new SceneObject(nameof(AudioController)) : new SceneObject(nameof(AudioController), parent);
        var player = new SceneObject(nameof(AudioItem), obj);
        var source = player.AddComponent<AudioSource>();
        player.AddComponent<AudioItem>().source = source;
        return obj.AddComponent<AudioController>();
    }

    protected override void Start()
    {
        audios.Clear();
        if (gameObject.childCount > 0)
        {
            pool = new GameObjectPool(gameObject.GetChild(0), gameObject);
            pool.CloseAll();
        }
        else
        {
            Log.Error("[IO] AudioController has no player template (first child); sounds are not played");
        }
        foreach (AudioClip clip in AudioClip.LoadAll(MusicFolder))
        {
            audios[clip.name] = clip;
        }
        bus = GameApp.Instance.MessageManager;
        // The saved switch is posted once at start-up, possibly before this controller exists: start from it.
        if (GameApp.Instance.SurviveManager != null)
        {
            OpenAudio = GameApp.Instance.SurviveManager.Config.openAudio;
        }
        onPlay = AudioPlay;
        onActivate = ActivateAudio;
        bus.AddEvent(SceneEvent.PlayAudioAtPoint, onPlay);
        bus.AddEvent(MsgEvent.ActivateAudio, onActivate);
    }

    public void ActivateAudio(bool open) => OpenAudio = open;

    public void AudioPlay(AudioPlayData data)
    {
        if (!OpenAudio || pool == null)
        {
            return;
        }
        Camera? camera = Camera.main;
        if (camera != null)
        {
            Vector3 c = camera.gameObject.position;
            float dx = data.position.x - c.x;
            float dy = data.position.y - c.y;
            if (dx * dx + dy * dy > HearingDistance * HearingDistance)
            {
                return;
            }
        }
        // An unknown name fails here; the bus logs it and nothing plays.
        if (!audios.TryGetValue(data.name ?? string.Empty, out AudioClip? clip))
        {
            throw new KeyNotFoundException($"no sound clip named '{data.name}' in {MusicFolder}");
        }
        if (Time.frameCount != startFrame)
        {
            startFrame = Time.frameCount;
            startsThisFrame = 0;
        }
        // The pool holds no more players than voices, so counting the ones in use walks a few objects.
        if (startsThisFrame >= MaxStartsPerFrame || pool.GetActiveCount() >= MaxVoices)
        {
            return;
        }
        startsThisFrame++;
        pool.Get<AudioItem>().SetAudio(clip, data.position, data.volume);
    }

    protected override void OnDestroy()
    {
        if (bus != null)
        {
            bus.RemoveEvent(SceneEvent.PlayAudioAtPoint, onPlay!);
            bus.RemoveEvent(MsgEvent.ActivateAudio, onActivate!);
        }
    }
}
