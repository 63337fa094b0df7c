// Stand-ins for classes other branches bring; removed when those land.
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Game.Data.Server;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Flow
{
    /// <summary>Stand-in: enters a picture by id.</summary>
    public sealed class EnterGameManager : ComponentSingleton<EnterGameManager>
    {
        public int ImageContainerID;

        /// <summary>
        /// Without a catalogue or a picture for the id, it logs a warning and raises no event,
        /// though ImageContainerID has changed by then. CurrentImage.id is set before the event so
        /// that its handlers can already read it.
        /// </summary>
        public void EnterGameById(int id)
        {
            ImageContainerID = id;
            if (SODataManager.Instance?.GetItemData(id) is not { } item)
            {
                Log.Warning("EnterGameById: no picture " + id);
                return;
            }
            Colouring.Engine.CurrentImage.id = id;
            EventManager.OnEnterGameAction.Invoke(item);
        }

        public void EnterGameByItem(ResourcesItem item) => Log.Info("[enter] picture " + item.id);

        /// <summary>
        /// Unlocking sets the isWatchedRv flag in the catalogue's data store; the cells on screen
        /// are not told from here.
        /// </summary>
        public void UnLockImg(int id) =>
            Data.Records.CatalogueLookup.Current.dataStore.SetState(id, Data.Records.StateFlag.isWatchedRv, true);
    }

    /// <summary>Stand-in: the older loading overlay's model.</summary>
    public sealed class LoadingModel : Model<LoadingModel>
    {
        public void Init(string kind, int id) { }
    }
}
