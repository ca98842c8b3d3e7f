using System.Collections;
using Engine;

namespace TARQ.Runtime;

/// <summary>
/// Keeps the voice objects only when the game uses voice chat: the first copy stays (across scenes when global),
/// a later copy removes itself, and with voice chat off the object goes.
/// </summary>
public sealed class zq_VelorAudioDisabler : Behaviour
{
    public bool isGlobal = true;

    static zq_VelorAudioDisabler? instance;

    protected override void Awake()
    {
        if (IsLive(instance) && instance != this)
        {
            Destroy(gameObject);
            return;
        }
        instance = this;
    }

    protected override void Start() => StartCoroutine(WaitForData());

    IEnumerator WaitForData()
    {
        while (!zq_GameData.isDataCached) yield return null;
        if (zq_GameData.Instance is { UseVoiceChat: true })
        {
            if (isGlobal && transform.parent is null) DontDestroyOnLoad(gameObject);
            yield break;
        }
        Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
