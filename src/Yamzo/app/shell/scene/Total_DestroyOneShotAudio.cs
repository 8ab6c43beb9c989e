// Disposes of a temporary object made to play one sound: no earlier than Delay seconds after
// it starts, and once its audio source has stopped, the object is destroyed.
using System.Collections;
using Engine;

namespace Zoriri;

public sealed class Total_DestroyOneShotAudio : Behaviour
{
    public float Delay = 1f;
    public AudioSource? audioSource;

    protected override void Start()
    {
        audioSource = GetComponent<AudioSource>();
        StartRoutine(WaitForTheEnd());
    }

    private IEnumerator WaitForTheEnd()
    {
        yield return new WaitForSeconds(Delay);
        while (audioSource.IsAlive() && audioSource!.IsPlaying) yield return null;
        Destroy(SceneObject);
    }
}
