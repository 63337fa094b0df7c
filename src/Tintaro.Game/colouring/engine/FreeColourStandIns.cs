using System.Collections;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;

// Stand-ins for the free-colour classes, reduced to the members the colouring model calls. Each goes away
// when free colour arrives.

namespace Tintaro.Game.Colouring.Engine
{
    /// <summary>Materials of free colouring (stand-in: every operation does nothing).</summary>
    public partial class FreeColorMaterialData
    {
        public FreedomColorSaveData? freedomColorSaveData;

        public void SetFreeColorMaterials(Texture maskTex, Texture markTex) { }

        public void SaveFreePaintClick((int x, int y) pos, Color tc, (float, float, float) clickUV, int radius, int gradient, int pass, bool isInit, bool isNewSave) { }

        public void OnSelectLastStep() { }

        public void OnSelectNextStep() { }

        public void SavFreeSaveDataToJson() { }

        public void SavePreviewImg() { }

        public void ClearFreeRt() { }
    }

    /// <summary>The free-colour fill list (stand-in).</summary>
    [Serializable]
    public partial class FreedomColorSaveData
    {
        public int picId;
        public List<ColorCellPos> posList = new();
    }

    /// <summary>One gradient group of the free-colour palette (stand-in).</summary>
    [Serializable]
    public partial class GradientColorGrop
    {
        public string name = "";
    }
}
