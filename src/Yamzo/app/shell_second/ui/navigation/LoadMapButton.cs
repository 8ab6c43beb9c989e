/*
 * Hands a tap to the navigation service, which locks the start set and loads the map; a tap before
 * Construct does nothing.
 */
namespace LegacyScripts.UI.NavigationButtons
{
    /// <summary>The start screen's way to the map (not one of the set).</summary>
    public sealed class LoadMapButton : global::Pivra.UI.UIButton
    {
        private INavigationButtonsService? service;

        public void Construct(INavigationButtonsService service) => this.service = service;

        public override void OnTouch() => service?.OnMapButtonPressed();

        public override void PlayTouchSound()
        {
            // The clip is looked up at each touch; when there is none, the touch stays silent.
            if (Zoriri.SoundLoader.SoundLoader.GetAudioClip(global::Pivra.Orvel.Services.AudioInitializer.SoundName) is { } clip)
                Tiko.ToolKit.Audio.Audio.PlaySound(clip, 1f, 1f, groupName: "sfx");
        }
    }
}
