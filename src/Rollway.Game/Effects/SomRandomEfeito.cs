using Rollway.Engine;

namespace Rollway.Game;

/// <summary>
/// Plays one clip picked at random from <see cref="somPossivel"/> each time its object is switched on. The first
/// switch-on plays from the scene-start step (the enable step comes first and has no audio source yet); every later
/// one plays from the enable step.
/// </summary>
public sealed class SomRandomEfeito : Component
{
    private AudioSource? som;
    /// <summary>The clips to choose from; an empty list stays silent.</summary>
    public List<AudioClip> somPossivel = new();
    private bool silenceReported;

    protected override void OnSceneStart()
    {
        som = GetComponent<AudioSource>();
        TocarSom();
    }

    protected override void OnEnable()
    {
        if (som != null) TocarSom();
    }

    /// <summary>Makes a clip picked uniformly from the list the audio source's clip and starts it.</summary>
    public void TocarSom()
    {
        if (som == null || somPossivel.Count == 0)
        {
            ReportSilence(som == null ? "no audio source on its object" : "no clips to choose from");
            return;
        }
        AudioClip? clip = somPossivel[Random.Range(0, somPossivel.Count)];
        if (clip == null)
        {
            ReportSilence("an empty entry in its clip list");
            return;
        }
        som.Clip = clip;
        som.Play();
    }

    /// <summary>One line for the life of the component, however often it is switched on.</summary>
    private void ReportSilence(string why)
    {
        if (silenceReported) return;
        silenceReported = true;
        Log.Write("<SOUND> " + SceneObject.Path + " stays silent: " + why);
    }
}
