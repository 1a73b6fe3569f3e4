using Engine.Core;
using Engine.Logging;
using PetHouse.Framework;
using PetHouse.Game.Infrastructure.Config;

namespace PetHouse.Game.Infrastructure;

/// <summary>The for-parents button: the framework's dialog with the channel's app id and parents' page.</summary>
public class ForParents : Behaviour
{
    [MessageHandler]
    public void OnClick()
    {
        Log.Info("ForParents: open the for-parents dialog");
        CommonTemplate row = CommonTemplate.ForChannel(QVUtils.GetChannelName());
        QVUtils.ShowForParentDialog(row.THIS_APP_ID, row.URL_FOR_PARENTS);
    }
}
