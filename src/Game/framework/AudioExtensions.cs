using DuskHouse.Engine;

/// <summary>Helpers on audio sources that tolerate an absent source or clip.</summary>
public static class AudioExtensions
{
    /// <summary>Plays once over whatever plays, or as the source's looping clip.</summary>
    public static void PlayClip(this AudioSource? audio, AudioClip? clip, bool isLoop)
    {
        if (audio == null || clip == null)
            return;
        if (!isLoop)
        {
            audio.PlayOneShot(clip, 1f);
            return;
        }
        audio.Clip = clip;
        audio.Play();
        audio.Loop = true;
    }
}
