namespace Oberin.GameplaySettings;

/// <summary>A player switch owned by a manager (sound, music, haptics).</summary>
public interface IGameplaySettings
{
    void SetEnabled(bool enabled);
}
