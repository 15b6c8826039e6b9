using Dwellton.FSM;
using Engine;

namespace Dwellton;

/// <summary>Asks the scene's jukebox for another tune.</summary>
public class SA_ChangeMusic : StateAction
{
    MusicJukebox? m_MusicJukebox;

    public override void Run()
    {
        var jukebox = m_MusicJukebox.Exists() ? m_MusicJukebox : m_MusicJukebox = FindFirst<MusicJukebox>();
        jukebox?.ChangeMusic();
    }
}
