using System.Globalization;
using Engine;

namespace Tarnel;

/// <summary>
/// A pool that grows on demand: a new sound takes the first channel without a clip, and only when every channel
/// holds one is another created ("Channel_01", "Channel_02", ...) under the handler's object. Channels are never
/// removed. The music channel is one of the pool's channels.
/// </summary>
public class DefaultSoundChannelList : ISoundChannelList
{
    protected readonly List<SoundChannel> listChannel = new();
    protected SoundChannel? channelBgm;

    public SoundChannel GetEmptyChannel()
    {
        foreach (var channel in listChannel)
            if (channel && channel.IsEmpty) return channel;
        var name = string.Format(CultureInfo.InvariantCulture, "Channel_{0:0#}", listChannel.Count + 1);
        var obj = new SceneObject(name);
        obj.Transform.SetParent(SoundHandler.Instance.Transform, worldPositionStays: false);
        var created = obj.AddComponent<SoundChannel>();
        listChannel.Add(created);
        return created;
    }

    public SoundChannel GetBGMChannel()
    {
        if (channelBgm && channelBgm!.SceneObject) return channelBgm;
        return channelBgm = GetEmptyChannel();
    }

    public List<SoundChannel> GetAllChannel() => listChannel;

    public List<SoundChannel> GetSFXChannel()
    {
        var list = new List<SoundChannel>(listChannel.Count);
        foreach (var channel in listChannel)
            if (!ReferenceEquals(channel, channelBgm)) list.Add(channel);
        return list;
    }

    public void SetMute(bool isMuted)
    {
        foreach (var channel in listChannel)
            if (channel) channel.SetMute(isMuted);
    }

    public void ChangeVolumn(bool isBGM, float value)
    {
        if (isBGM)
        {
            GetBGMChannel().SetVolumn(value);
            return;
        }
        foreach (var channel in listChannel)
            if (channel && !ReferenceEquals(channel, channelBgm)) channel.SetVolumn(value);
    }
}
