using Vimbledrop.Engine.Core;
using Vimbledrop.Engine.Rendering;

namespace Vimbledrop.Online;

public sealed partial class ApiManager
{
    /// <summary>One promotion of the list and what of it is loaded. A value: copies do not share changes.</summary>
    public struct PromoData
    {
        public string prCode;
        public string prVersion;
        /// <summary>The promoted app's store id, from "id=" in its store link.</summary>
        public string prId;
        /// <summary>The names of the resource kinds asked for (<see cref="TYPE_TO_STRING"/>).</summary>
        public string prType;
        public string prPackage;
        public string storeLink;
        public string oneLink;
        public string contentCode;
        public string imgLink;
        public Sprite? imgData;
        public string videoLink;
        /// <summary>The local path of the cached video, or null.</summary>
        public string? videoData;
        public string abLink;
        public GameObject? abData;
        /// <summary>What a tap on this promotion does (given the tapped component).</summary>
        public Action<Component?>? onClick;
    }
}
