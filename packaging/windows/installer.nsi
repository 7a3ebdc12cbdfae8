; The Windows installer of Little Baker, built by packaging/publish.sh with NSIS (makensis), which passes
;   VERSION   the game's version (the desktop project's <Version>), such as 1.0.0
;   SOURCE    the published folder of the game (LittleBaker.exe and everything beside it)
;   OUTFILE   the installer to write
;   ICON      the program's icon (src/desktop/Icon.ico)
;
; It installs for the person running it, with no administrator's rights asked: into
; %LOCALAPPDATA%\Programs\LittleBaker, with a Start-menu entry and an entry in the system's list of programs
; (Settings, Apps) that uninstalls it. Uninstalling takes away everything it put there and leaves only the
; player's settings (%APPDATA%\LittleBaker).

Unicode true
!ifdef QUICK
  ; For the tests that look inside the installer: the same files, stored as they are.
  SetCompress off
!else
  SetCompressor /SOLID lzma
!endif
ManifestDPIAware true
RequestExecutionLevel user

!define PRODUCT "Little Baker"
!define FOLDER "LittleBaker"
!define EXE "LittleBaker.exe"
!define APP_ID "org.littlebaker.LittleBaker"
!define UNINSTALL_KEY "Software\Microsoft\Windows\CurrentVersion\Uninstall\${APP_ID}"

Name "${PRODUCT}"
OutFile "${OUTFILE}"
; Always the game's own folder (no page lets it be changed), so the uninstaller never removes anyone else's.
InstallDir "$LOCALAPPDATA\Programs\${FOLDER}"
ShowInstDetails nevershow
ShowUninstDetails nevershow
BrandingText "${PRODUCT} ${VERSION}"

VIProductVersion "${VERSION}.0"
VIAddVersionKey "ProductName" "${PRODUCT}"
VIAddVersionKey "ProductVersion" "${VERSION}"
VIAddVersionKey "FileVersion" "${VERSION}"
VIAddVersionKey "FileDescription" "${PRODUCT} installer"
VIAddVersionKey "LegalCopyright" "${COPYRIGHT}"

!include "MUI2.nsh"
!define MUI_ICON "${ICON}"
!define MUI_UNICON "${ICON}"
!define MUI_ABORTWARNING
!define MUI_FINISHPAGE_RUN "$INSTDIR\${EXE}"
!define MUI_FINISHPAGE_RUN_TEXT "Start ${PRODUCT}"
!insertmacro MUI_PAGE_INSTFILES
!insertmacro MUI_PAGE_FINISH
!insertmacro MUI_UNPAGE_CONFIRM
!insertmacro MUI_UNPAGE_INSTFILES
!insertmacro MUI_LANGUAGE "English"

; The game's folder is always its own: a folder given with /D= does not move it, so the folder the installer
; empties first, and the uninstaller removes, can never be one that holds anything else.
Function .onInit
  StrCpy $INSTDIR "$LOCALAPPDATA\Programs\${FOLDER}"
FunctionEnd

; An uninstaller copied or started from anywhere but the game's folder removes nothing.
Function un.onInit
  StrCmp "$INSTDIR" "$LOCALAPPDATA\Programs\${FOLDER}" +3
    MessageBox MB_ICONSTOP "This uninstaller removes ${PRODUCT} only from $LOCALAPPDATA\Programs\${FOLDER}." /SD IDOK
    Abort
FunctionEnd

Section "Install"
  ; A copy installed before goes first, so no file of an older version stays behind.
  RMDir /r "$INSTDIR"
  SetOutPath "$INSTDIR"
  File /r "${SOURCE}\*.*"
  WriteUninstaller "$INSTDIR\Uninstall.exe"

  CreateShortcut "$SMPROGRAMS\${PRODUCT}.lnk" "$INSTDIR\${EXE}" "" "$INSTDIR\${EXE}" 0

  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayName" "${PRODUCT}"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayVersion" "${VERSION}"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "Publisher" "The makers of ${PRODUCT}"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "DisplayIcon" "$INSTDIR\${EXE},0"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "InstallLocation" "$INSTDIR"
  WriteRegStr HKCU "${UNINSTALL_KEY}" "UninstallString" '"$INSTDIR\Uninstall.exe"'
  WriteRegStr HKCU "${UNINSTALL_KEY}" "QuietUninstallString" '"$INSTDIR\Uninstall.exe" /S'
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoModify" 1
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "NoRepair" 1
  WriteRegDWORD HKCU "${UNINSTALL_KEY}" "EstimatedSize" ${SIZE_KB}
SectionEnd

Section "Uninstall"
  Delete "$SMPROGRAMS\${PRODUCT}.lnk"
  DeleteRegKey HKCU "${UNINSTALL_KEY}"
  ; The folder is the installer's own; the player's settings live elsewhere and stay.
  RMDir /r "$INSTDIR"
  ; %LOCALAPPDATA%\Programs is left as it was found, unless the game was all it held.
  RMDir "$LOCALAPPDATA\Programs"
SectionEnd
