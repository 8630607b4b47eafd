using System.Numerics;
using Coaster.Runtime.Audio;
using Coaster.Runtime.Scenes;
using Coaster.Runtime.Ui;

namespace Coaster.Game.Session;

/// <summary>The controller of a running level: timer, ride count, HUD, pause and quit, continue offer.</summary>
public class UIcontrol : Behaviour
{
    public static UIcontrol? Obj;
    public static int Leveltargetsaved;
    public static Vector3 Savepointpos;
    public static Vector3 Savepointrot;
    public static int Pickpoint;

    public int Leveltarget;
    public int Checkleveltarget;
    public float Timervalue = 60f;
    public float Min;
    public float Sec;
    public string? niceTime;
    public bool Isintro;
    public bool Islevelcomplete;
    public int CoinsCollected;
    public int TicketsCollected;
    public int btnNo;
    public List<AudioSource> Allaudio = new();
    public Cameras.Camfollow? _camref;
    public GameObject? MainCam;
    public List<GameObject?> HelpObj = new(new GameObject?[10]);

    // Configured with the scene.
    public List<int> Totalleveltarget = new();
    public List<float> Totaltimervalues = new();
    public UiText? Timertext;
    public UiText? LevelNum;
    public UiText? CoinsValue;
    public UiText? TicketsValue;
    public GameObject? Horizontalset;
    public GameObject? Verticalset;
    public GameObject? Controlset;
    public GameObject? Pauseset;
    public GameObject? PausePopUpAnim;
    public GameObject? Pausebtn;
    public GameObject? CameraBtn;
    public GameObject? Camplus;
    public GameObject? Camminus;
    public GameObject? StopBtn;
    public GameObject? Retrybtn;
    public GameObject? Retrybg;
    public GameObject? NoTickets;
    public GameObject? Levelfailset;
    public GameObject? Continuepage;
    public GameObject? LevelComplete;
    public GameObject? Quitpage;
    public GameObject? Coins;
    public GameObject? Ticket;
    public GameObject? MiddleCoin;
    public GameObject? CornnerCoin;
    public GameObject? CornnerTicket;
    public GameObject? CoinHelpBG;
    public GameObject? CoinHelpText;
    public GameObject? ObstacleHelp;
    public GameObject? CloseHelp;
    public GameObject? PopUpBg;
    public GameObject? TicketPopup;
    public GameObject? TicketBtns;
    public GameObject? CoinsPopUp;
    public GameObject? CoinsBtns;
    public GameObject? Coins10MinBtn;
    public GameObject? Ticket10MinBtn;
    public UiText? TimeOfCoins;
    public UiText? TimeOfTicket;
    public UiText? CoinsEarnText;
    public UiText? TicketEarnText;
    public GameObject? Savepointtext;
    public GameObject? Soundmanager;
    public AudioClip? Playbg;
    public AudioClip? Levelfail;
    public GameObject? Soundbtn;
    public Coaster.Runtime.Rendering.Sprite? Mutetex;
    public Coaster.Runtime.Rendering.Sprite? Unmutetex;
    public List<AudioClip> Screamsounds = new();
    public List<AudioClip> Crashsounds = new();

    public void Stoptimer() { }
    public void Showlevelfailnow() { }
    public void Savepointreached() { }
    public void Muteall() { }
    public void Unmuteall() { }
    public void WatchVideo(int tempBtnNo) { }
}
