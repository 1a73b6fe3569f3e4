/*
 * Holds the text table as one constant string, with a key, the English text and the Chinese text
 * on each line. Whatever reads it has to split the lines itself, as nothing here parses them.
 */
namespace SceneData.Content;

/// <summary>The packed text table "words": one "KEY=English|||Chinese" line per text the framework's screens and dialogs ask for.</summary>
public static class Words
{
    /// <summary>
    /// The raw string drops the indentation of its closing quotes, so each line starts at its key;
    /// a line indented less would not compile. The heading line with # is part of the text too.
    /// </summary>
    public const string Text = """
        # Framework texts: key=English|||Chinese
        LOADING=Loading...|||加载中...
        PARENT_VERIFY=Parents only|||家长验证
        NUM_CONTINUE=Tap the numbers in order to continue|||请依次点击数字继续
        NUM_0=zero|||零
        NUM_1=one|||一
        NUM_2=two|||二
        NUM_3=three|||三
        NUM_4=four|||四
        NUM_5=five|||五
        NUM_6=six|||六
        NUM_7=seven|||七
        NUM_8=eight|||八
        NUM_9=nine|||九
        GET_FREE1=Watch a video|||观看视频
        GET_FREE2=to get it free|||免费获得
        CONNECTING=Connecting...|||连接中...
        WANT_MORE_COINS=Want more coins?|||想要更多金币吗？
        NO_THANKS=No, thanks|||不用了
        HOME_NAME=Home|||主页
        MUSIC_NAME=Music|||音乐
        FOLLOW_US=Follow us|||关注我们
        CONTACT_US=Contact us|||联系我们
        STORE_NAME=Store|||商店
        RATE_US=Rate us|||给我们评分
        FOR_PARENTS=For parents|||家长须知
        TERMS_USE=Terms of use|||用户协议
        PRIVACY_POLICE=Privacy policy|||隐私政策
        SHOW_NAME=Show|||展示
        LOAD_FROM_ALBUM=Load from album|||从相册选取
        TAKE_PHOTO=Take a photo|||拍照
        GO_NOW=Go|||立即前往
        SAVE_PHOTO=Save|||保存
        SHARE_PHOTO=Share|||分享
        CHECK_NETWORK=Please check the network|||请检查网络
        """;
}
