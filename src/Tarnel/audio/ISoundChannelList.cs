namespace Tarnel;

/// <summary>The pool of sound channels behind <see cref="SoundHandler"/>.</summary>
public interface ISoundChannelList
{
    /// <summary>A channel free for a new sound.</summary>
    SoundChannel GetEmptyChannel();

    /// <summary>The music channel.</summary>
    SoundChannel GetBGMChannel();

    List<SoundChannel> GetAllChannel();

    /// <summary>Every channel except the music channel.</summary>
    List<SoundChannel> GetSFXChannel();

    /// <summary>Sets the mute flag of every channel's source.</summary>
    void SetMute(bool isMuted);

    /// <summary>Sets the volume of the music channel (<paramref name="isBGM"/>) or of every effect channel.</summary>
    void ChangeVolumn(bool isBGM, float value);
}
