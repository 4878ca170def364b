namespace Quorvel.Audio;

/// <summary>The sounds of the freeze and hint boosters, so using one is heard.</summary>
public partial class SoundMaster
{
    public Engine.AudioClip? freezeTime, giveHint;
    public float minBooster = 0.6f, maxBooster = 0.7f, minPitchBooster = 0.98f, maxPitchBooster = 1.02f;

    public void PlayFreezeSound() => Play(audioSource, freezeTime, minBooster, maxBooster, minPitchBooster, maxPitchBooster);
    public void PlayHintSound() => Play(audioSource, giveHint, minBooster, maxBooster, minPitchBooster, maxPitchBooster);
}
